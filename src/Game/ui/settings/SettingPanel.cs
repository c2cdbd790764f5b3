using Engine;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>The settings pop-up: sound and music switches, the text size, and quitting the game.</summary>
public class SettingPanel : BasePop
{
    public const float PanelWidth = 820, PanelHeight = 960;

    public Button CloseBtn, QuitBtn;
    public RectTransform ContentTf;

    /// <summary>Runs when the pop-up goes (the board parks the bag's item views again).</summary>
    public static Action OnClosed;

    Action _refreshAll;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        QuitBtn.onClick.RemoveAllListeners();
        QuitBtn.onClick.AddListener(OnQuitButtonClick);
        SetSound(ContentTf.Find("Sound"));
        SetMusic(ContentTf.Find("Music"));
        SetTextSize(ContentTf.Find("TextSize"));
        _refreshAll = RefreshAll;
        DesktopKeys.OnMuteChanged += _refreshAll;
    }

    protected override void OnDestroy()
    {
        DesktopKeys.OnMuteChanged -= _refreshAll;
        OnClosed?.Invoke();
        AdHooks.ShowInterstitial("CloseSetting");
    }

    public void SetSound(Transform content) => BindRow(content, () => AudioManager.IsSoundOn, AudioManager.SetSoundSwitch);

    public void SetMusic(Transform content) => BindRow(content, () => AudioManager.IsMusicOn, AudioManager.SetMusicSwitch);

    public void SetTextSize(Transform content) => BindRow(content, () => DesktopKeys.IsLargeText, () => DesktopKeys.SetLargeText(!DesktopKeys.IsLargeText));

    static void BindRow(Transform content, Func<bool> isOn, Action flip)
    {
        if (content == null) return;
        GameObject on = content.Find("on")?.gameObject, off = content.Find("off")?.gameObject;
        void show()
        {
            bool v = isOn();
            on?.SetActive(v);
            off?.SetActive(!v);
        }
        foreach (GameObject go in new[] { on, off })
        {
            Button b = go?.GetComponent<Button>();
            if (b == null) continue;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() =>
            {
                flip();
                show();
            });
        }
        show();
    }

    void RefreshAll()
    {
        SetSound(ContentTf.Find("Sound"));
        SetMusic(ContentTf.Find("Music"));
    }

    public void OnQuitButtonClick() => Application.Quit();

    public static SettingPanel Open() => Gui.AddPop<SettingPanel>();

    [Template("Prefabs/SettingPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(SettingPanel), null);
        var pop = root.AddComponent<SettingPanel>();
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 40), new Vector2(PanelWidth, PanelHeight));
        Ui.Rounded(Ui.Child("shadow", image.rectTransform, new Vector2(0, -18), new Vector2(PanelWidth, PanelHeight)), 64, new Color(0.3f, 0.17f, 0.1f, 0.35f));
        Ui.Gradient(Ui.Stretch("panel", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 64, raycast: true);
        var ribbon = Ui.Child("ribbon", image.rectTransform, new Vector2(0, PanelHeight / 2 - 10), new Vector2(560, 120));
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 60);
        Ui.Label(Ui.Stretch("title", ribbon.rectTransform), "Settings", 60, Color.white);
        RectTransform body = image.rectTransform;
        pop.CloseBtn = SettingButton.Pill(body, "closeBtn", new Vector2(PanelWidth / 2 - 40, PanelHeight / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);

        var content = Ui.Child("contentTf", body, new Vector2(0, 60), new Vector2(PanelWidth - 100, 600));
        pop.ContentTf = content.rectTransform;
        Row(content.rectTransform, "Sound", "Sound", 200, "On", "Off");
        Row(content.rectTransform, "Music", "Music", 20, "On", "Off");
        Row(content.rectTransform, "TextSize", "Text size", -160, "Large", "Normal");
        pop.QuitBtn = SettingButton.Pill(body, "quitBtn", new Vector2(0, -PanelHeight / 2 + 120), new Vector2(420, 120), "Quit game", UiPalette.Coral, UiPalette.Awning, 52);
        return root;
    }

    static void Row(RectTransform parent, string name, string label, float y, string onWord, string offWord)
    {
        var go = Ui.Child(name, parent, new Vector2(0, y), new Vector2(PanelWidth - 100, 140));
        Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 36, new Color(1, 1, 1, 0.55f));
        Ui.Label(Ui.Child("label", go.rectTransform, new Vector2(-150, 0), new Vector2(380, 100)), label, 50, UiPalette.Brown, TextAnchor.MiddleLeft);
        SettingButton.Pill(go.rectTransform, "on", new Vector2(220, 0), new Vector2(230, 100), onWord, UiPalette.Leaf, UiPalette.LeafDark, 44);
        SettingButton.Pill(go.rectTransform, "off", new Vector2(220, 0), new Vector2(230, 100), offWord, Color.FromBytes(170, 160, 150), Color.FromBytes(130, 120, 112), 44);
    }
}
