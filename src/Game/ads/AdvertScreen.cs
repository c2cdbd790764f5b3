using Engine;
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

    public Text countdownTxt;
    public Text rewardTxt;
    public Shape progress;
    public Button closeBtn;
    public Text closeTxt;

    public string placement;
    public float seconds;
    public float watchedSeconds;
    public bool paused;
    public bool isWatched;

    Action _onWatched, _onClosed;
    bool _closed;

    /// <summary>Puts an advert for <paramref name="placementName"/> on screen; null when its template is missing.</summary>
    public static AdvertScreen open(string placementName, float seconds, Action onWatched, Action onClosed)
    {
        var template = Resources.Load<Template>("Prefabs/" + nameof(AdvertScreen));
        GameObject go = template != null ? EngineObject.Instantiate(template) : null;
        var screen = go ? go.GetComponent<AdvertScreen>() : null;
        if (!screen) return null;
        // The advert outlives a scene change under it, as the manager that asked for it does.
        EngineObject.DontDestroyOnLoad(go);
        screen.placement = placementName;
        screen.seconds = Math.Max(0, seconds);
        screen._onWatched = onWatched;
        screen._onClosed = onClosed;
        screen.rewardTxt.text = rewardText(placementName);
        screen.closeBtn.onClick.AddListener(screen.close);
        screen.refresh();
        return screen;
    }

    static string rewardText(string placementName) => placementName switch
    {
        nameof(ADPlacementReward.GetEnergy) => "Watch to the end for energy",
        nameof(ADPlacementReward.FnishOrder) => "Watch to the end to finish the order",
        _ => "Watch to the end for your reward",
    };

    protected override void Update()
    {
        if (_closed || isWatched || paused) return;
        watchedSeconds = Math.Min(seconds, watchedSeconds + Time.unscaledDeltaTime);
        if (watchedSeconds >= seconds)
        {
            isWatched = true;
            _onWatched.InvokeSafe();
        }
        refresh();
    }

    /// <summary>Closes the advert; before the countdown has run out that forfeits the reward.</summary>
    public void close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(gameObject);
        _onClosed.InvokeSafe();
    }

    void refresh()
    {
        if (progress) progress.fillAmount = seconds > 0 ? watchedSeconds / seconds : 1;
        int left = (int)MathF.Ceiling(seconds - watchedSeconds);
        if (countdownTxt) countdownTxt.text = isWatched ? "Reward earned!" : "Reward in " + left;
        if (closeTxt) closeTxt.text = isWatched ? "Close" : "Skip";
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
        screen.rewardTxt = Ui.Label(Ui.Child("rewardTxt", card.rectTransform, new Vector2(0, -480), new Vector2(840, 90)), "", 46, UiPalette.Brown);

        var tag = Ui.Child("adTag", rt, new Vector2(-390, 860), new Vector2(220, 80));
        tag.rectTransform.anchorMin = tag.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        Ui.Rounded(tag, 40, new Color(1f, 1f, 1f, 0.18f));
        Ui.Label(Ui.Stretch("label", tag.rectTransform), "Advert", 40, Color.white);

        screen.countdownTxt = Ui.Label(Ui.Child("countdownTxt", rt, new Vector2(0, 860), new Vector2(520, 90)), "", 52, Color.white);

        var btn = Ui.Child("closeBtn", rt, new Vector2(390, 860), new Vector2(240, 110));
        var face = Ui.Rounded(btn, 55, new Color(1f, 1f, 1f, 0.9f), raycast: true);
        screen.closeTxt = Ui.Label(Ui.Stretch("label", btn.rectTransform), "Skip", 48, UiPalette.Brown);
        var button = btn.AddComponent<MyButton>();
        button.targetGraphic = face;
        screen.closeBtn = button;

        var track = Ui.Child("track", rt, new Vector2(0, -800), new Vector2(900, 28));
        Ui.Rounded(track, 14, new Color(1f, 1f, 1f, 0.2f));
        screen.progress = Ui.Rounded(Ui.Stretch("fill", track.rectTransform), 14, UiPalette.Sun);
        screen.progress.horizontalFill = Shape.HorizontalFill.FromLeft;
        screen.progress.fillAmount = 0;
        return root;
    }
}
