using Engine;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>The settings pop-up: sound and music switches, the text size, and quitting the game.</summary>
public class SettingPanel : BasePop
{
    public const float PanelWidth = 820, PanelHeight = 960;

    public Button closeBtn, quitBtn;
    public RectTransform contentTf;

    /// <summary>Runs when the pop-up goes (the board parks the bag's item views again).</summary>
    public static Action onClosed;

    Action _refreshAll;

    public override void setup()
    {
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        quitBtn.onClick.RemoveAllListeners();
        quitBtn.onClick.AddListener(OnQuitButtonClick);
        setSound(contentTf.Find("Sound"));
        setMusic(contentTf.Find("Music"));
        setTextSize(contentTf.Find("TextSize"));
        _refreshAll = refreshAll;
        DesktopKeys.onMuteChanged += _refreshAll;
    }

    protected override void OnDestroy()
    {
        DesktopKeys.onMuteChanged -= _refreshAll;
        onClosed?.Invoke();
        AdHooks.showInterstitial("CloseSetting");
    }

    public void setSound(Transform content) => bindRow(content, () => AudioManager.IsSoundOn, AudioManager.SetSoundSwitch);

    public void setMusic(Transform content) => bindRow(content, () => AudioManager.IsMusicOn, AudioManager.SetMusicSwitch);

    public void setTextSize(Transform content) => bindRow(content, () => DesktopKeys.isLargeText, () => DesktopKeys.setLargeText(!DesktopKeys.isLargeText));

    static void bindRow(Transform content, Func<bool> isOn, Action flip)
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

    void refreshAll()
    {
        setSound(contentTf.Find("Sound"));
        setMusic(contentTf.Find("Music"));
    }

    public void OnQuitButtonClick() => Application.Quit();

    public static SettingPanel open() => GUIManager.addPop<SettingPanel>();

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
        pop.closeBtn = SettingButton.pill(body, "closeBtn", new Vector2(PanelWidth / 2 - 40, PanelHeight / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);

        var content = Ui.Child("contentTf", body, new Vector2(0, 60), new Vector2(PanelWidth - 100, 600));
        pop.contentTf = content.rectTransform;
        row(content.rectTransform, "Sound", "Sound", 200, "On", "Off");
        row(content.rectTransform, "Music", "Music", 20, "On", "Off");
        row(content.rectTransform, "TextSize", "Text size", -160, "Large", "Normal");
        pop.quitBtn = SettingButton.pill(body, "quitBtn", new Vector2(0, -PanelHeight / 2 + 120), new Vector2(420, 120), "Quit game", UiPalette.Coral, UiPalette.Awning, 52);
        return root;
    }

    static void row(RectTransform parent, string name, string label, float y, string onWord, string offWord)
    {
        var go = Ui.Child(name, parent, new Vector2(0, y), new Vector2(PanelWidth - 100, 140));
        Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 36, new Color(1, 1, 1, 0.55f));
        Ui.Label(Ui.Child("label", go.rectTransform, new Vector2(-150, 0), new Vector2(380, 100)), label, 50, UiPalette.Brown, TextAnchor.MiddleLeft);
        SettingButton.pill(go.rectTransform, "on", new Vector2(220, 0), new Vector2(230, 100), onWord, UiPalette.Leaf, UiPalette.LeafDark, 44);
        SettingButton.pill(go.rectTransform, "off", new Vector2(220, 0), new Vector2(230, 100), offWord, Color.FromBytes(170, 160, 150), Color.FromBytes(130, 120, 112), 44);
    }
}
