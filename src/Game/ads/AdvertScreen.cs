using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Shell;
using Game.UI;

namespace Game.Ads;

/// <summary>
/// The simulated network's rewarded video: a full-window advert above everything, with a countdown and a
/// close button. Its reward is reported when the countdown has run out; closing it reports the close, early
/// or not. It covers the whole window and takes every tap, so nothing underneath can be touched meanwhile.
/// </summary>
public class AdvertScreen : MonoBehaviour
{
    /// <summary>Above the loading mask (1000): an advert is never hidden by a layer change.</summary>
    public const int SortingOrder = 2000;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text CountdownTxt = null!;
    public Text RewardTxt = null!;
    public Shape Progress = null!;
    public Button CloseBtn = null!;
    public Text CloseTxt = null!;

    public string Placement = null!;
    public float Seconds;
    public float WatchedSeconds;
    public bool Paused;
    public bool IsWatched;

    Action _onWatched = null!, _onClosed = null!;
    bool _closed;

    /// <summary>Puts an advert for <paramref name="placementName"/> on screen; null when its template is missing.</summary>
    public static AdvertScreen? Open(string placementName, float seconds, Action onWatched, Action onClosed)
    {
        var template = Resources.Load<Template>("Prefabs/" + nameof(AdvertScreen));
        GameObject? go = template != null ? EngineObject.Instantiate(template) : null;
        var screen = go ? go.GetComponent<AdvertScreen>() : null;
        if (!screen) return null;
        // The advert outlives a scene change under it, as the manager that asked for it does.
        EngineObject.DontDestroyOnLoad(go);
        screen.Placement = placementName;
        screen.Seconds = Math.Max(0, seconds);
        screen._onWatched = onWatched;
        screen._onClosed = onClosed;
        screen.RewardTxt.text = RewardText(placementName);
        screen.CloseBtn.onClick.AddListener(screen.Close);
        screen.Refresh();
        return screen;
    }

    static string RewardText(string placementName) => placementName switch
    {
        nameof(RewardPlacement.GetEnergy) => "Watch to the end for energy",
        nameof(RewardPlacement.FnishOrder) => "Watch to the end to finish the order",
        _ => "Watch to the end for your reward",
    };

    protected override void Update()
    {
        if (_closed || IsWatched || Paused) return;
        WatchedSeconds = Math.Min(Seconds, WatchedSeconds + Time.unscaledDeltaTime);
        if (WatchedSeconds >= Seconds)
        {
            IsWatched = true;
            _onWatched.InvokeSafe();
        }
        Refresh();
    }

    /// <summary>Closes the advert; before the countdown has run out that forfeits the reward.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(gameObject);
        _onClosed.InvokeSafe();
    }

    void Refresh()
    {
        if (Progress) Progress.fillAmount = Seconds > 0 ? WatchedSeconds / Seconds : 1;
        int left = (int)MathF.Ceiling(Seconds - WatchedSeconds);
        if (CountdownTxt) CountdownTxt.text = IsWatched ? "Reward earned!" : "Reward in " + left;
        if (CloseTxt) CloseTxt.text = IsWatched ? "Close" : "Skip";
    }

    [Template("Prefabs/AdvertScreen")]
    static GameObject Build()
    {
        var root = Ui.OverlayCanvas(nameof(AdvertScreen), SortingOrder);
        var screen = root.AddComponent<AdvertScreen>();
        RectTransform rt = root.rectTransform;

        // Takes every tap that misses the button, so the game underneath stays untouched.
        Ui.Gradient(Ui.Stretch("Backdrop", rt), Color.FromBytes(38, 28, 64), Color.FromBytes(14, 10, 26), 0, raycast: true);

        var card = Ui.Child("Card", rt, new Vector2(0, 40), new Vector2(900, 1240));
        Ui.Gradient(Ui.Stretch("panel", card.rectTransform), UiPalette.SkyTop, UiPalette.SkyBottom, 72);
        Ui.Disc(Ui.Child("halo", card.rectTransform, new Vector2(0, 300), new Vector2(520, 520)), new Color(1f, 0.96f, 0.75f, 0.35f));
        Ui.Disc(Ui.Child("sun", card.rectTransform, new Vector2(0, 300), new Vector2(360, 360)), UiPalette.Sun);
        Ui.Label(Ui.Child("title", card.rectTransform, new Vector2(0, 20), new Vector2(840, 140)), "Sunmarket Farms", 84, UiPalette.Brown);
        Ui.Label(Ui.Child("slogan", card.rectTransform, new Vector2(0, -90), new Vector2(840, 100)), "Fresh from the field, every morning", 44, UiPalette.BrownSoft);
        string[] icons = { "Textures/ItemsIcon/Gold", "Textures/ItemsIcon/Energy", "Textures/ItemsIcon/Gems" };
        for (int i = 0; i < icons.Length; i++)
            Ui.Icon(Ui.Child("icon" + i, card.rectTransform, new Vector2(-240 + 240 * i, -280), new Vector2(180, 180)), icons[i]);
        screen.RewardTxt = Ui.Label(Ui.Child("rewardTxt", card.rectTransform, new Vector2(0, -480), new Vector2(840, 90)), "", 46, UiPalette.Brown);

        var tag = Ui.Child("adTag", rt, new Vector2(-390, 860), new Vector2(220, 80));
        tag.rectTransform.anchorMin = tag.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        Ui.Rounded(tag, 40, new Color(1f, 1f, 1f, 0.18f));
        Ui.Label(Ui.Stretch("label", tag.rectTransform), "Advert", 40, Color.white);

        screen.CountdownTxt = Ui.Label(Ui.Child("countdownTxt", rt, new Vector2(0, 860), new Vector2(520, 90)), "", 52, Color.white);

        var btn = Ui.Child("closeBtn", rt, new Vector2(390, 860), new Vector2(240, 110));
        var face = Ui.Rounded(btn, 55, new Color(1f, 1f, 1f, 0.9f), raycast: true);
        screen.CloseTxt = Ui.Label(Ui.Stretch("label", btn.rectTransform), "Skip", 48, UiPalette.Brown);
        var button = btn.AddComponent<GameButton>();
        button.targetGraphic = face;
        screen.CloseBtn = button;

        var track = Ui.Child("track", rt, new Vector2(0, -800), new Vector2(900, 28));
        Ui.Rounded(track, 14, new Color(1f, 1f, 1f, 0.2f));
        screen.Progress = Ui.Rounded(Ui.Stretch("fill", track.rectTransform), 14, UiPalette.Sun);
        screen.Progress.horizontalFill = Shape.HorizontalFill.FromLeft;
        screen.Progress.fillAmount = 0;
        return root;
    }
}
