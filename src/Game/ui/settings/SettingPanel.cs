/*
 * Shows the settings and applies each change at once, with no separate save step. Build creates
 * the rows under fixed names, and Setup finds them by those names and binds each to a state reader
 * and a flip action. The real state lives in AudioManager, DesktopKeys and CloudSave; the panel
 * only reads it back after a click, a mute key press or a cloud change. Setup subscribes to two
 * static events and OnDestroy must remove both, or they would keep calling a destroyed panel.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Audio;
using Game.Data;
using Game.Shell;

namespace Game.UI;

/// <summary>The settings pop-up: sound and music switches, the text size, cloud save, quitting the game, and the game's version.</summary>
public class SettingPanel : BasePop
{
    public const float PanelWidth = 820, PanelHeight = 1160;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button CloseBtn = null!, QuitBtn = null!, CloudBtn = null!;
    /// <summary>
    /// Both are rewritten by RefreshCloud whenever the cloud state changes.
    /// </summary>
    public Text CloudStatusTxt = null!, CloudBtnTxt = null!;
    /// <summary>
    /// Parent of the rows; its children "Sound", "Music" and "TextSize" are looked up by name.
    /// </summary>
    public RectTransform ContentTf = null!;
    public Text VersionLabel = null!;

    /// <summary>Parked again when the pop-up goes; the boot hands the board's in.</summary>
    public static IBagViews BagViews { get; set; } = NoBagViews.Instance;

    /// <summary>
    /// Stored so that OnDestroy removes the very delegate that Setup added.
    /// </summary>
    Action _refreshAll = null!;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        QuitBtn.onClick.RemoveAllListeners();
        QuitBtn.onClick.AddListener(OnQuitButtonClick);
        SetSound(ContentTf.Find("Sound"));
        SetMusic(ContentTf.Find("Music"));
        SetTextSize(ContentTf.Find("TextSize"));
        // The version a player quotes in a bug report.
        if (VersionLabel) VersionLabel.text = "Version " + Application.version;
        _refreshAll = RefreshAll;
        DesktopKeys.OnMuteChanged += _refreshAll;
        CloudBtn.onClick.RemoveAllListeners();
        CloudBtn.onClick.AddListener(OnCloudButtonClick);
        _refreshCloud = RefreshCloud;
        CloudSave.Changed += _refreshCloud;
        RefreshCloud();
    }

    Action _refreshCloud = null!;
    /// <summary>
    /// The queue count last written into the status line; Update compares against it to redraw only
    /// when the number differs.
    /// </summary>
    int _shownQueued = -1;

    /// <summary>
    /// Polls the count each frame, but only while signed in, the one state whose text shows it. A
    /// drop from 3 to 2 redraws once, and further frames at 2 do nothing.
    /// </summary>
    protected override void Update()
    {
        // The waiting changes drain in the background.
        if (CloudSave.SignedIn && CloudSave.Queued != _shownQueued) RefreshCloud();
    }

    /// <summary>Signed out: the sign-in dialog; signed in: sign out; under way: call it off.</summary>
    public void OnCloudButtonClick()
    {
        if (CloudSave.State == CloudState.SignedOut) CloudSignInPanel.Open();
        else CloudSave.SignOut();
    }

    void RefreshCloud()
    {
        if (!this || CloudStatusTxt == null) return;
        // Read once, so the text and the comparison in Update use the same number.
        _shownQueued = CloudSave.Queued;
        CloudStatusTxt.text = CloudSave.State switch
        {
            CloudState.SignedIn => "Signed in as " + CloudSave.Account + (_shownQueued > 0 ? " · " + _shownQueued + " to send" : ""),
            CloudState.SigningIn => "Signing in as " + CloudSave.Account + "…",
            CloudState.Choosing => "Choose which progress to keep",
            _ => "Not signed in",
        };
        // The labels must match what OnCloudButtonClick does: only SignedOut opens the dialog,
        // while "Sign out" and "Cancel" both lead to SignOut.
        CloudBtnTxt.text = CloudSave.State switch
        {
            CloudState.SignedIn => "Sign out",
            CloudState.SignedOut => "Sign in",
            _ => "Cancel",
        };
    }

    /// <summary>
    /// Runs however the panel goes, not just through the close button, so parking the bag views and
    /// asking for the advert belong here. Removing a null _refreshAll, when Setup never ran, does
    /// nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        DesktopKeys.OnMuteChanged -= _refreshAll;
        if (_refreshCloud != null) CloudSave.Changed -= _refreshCloud;
        BagViews.Park();
        Gui.Adverts.ShowInterstitial("CloseSetting");
    }

    /// <summary>
    /// ForgetMute makes the next M press mute afresh instead of restoring an old state. Say M muted
    /// with both on, storing 7: turning sound on here resets that to 0, and the next M stores 5
    /// (sound on, music off, muted).
    /// </summary>
    public void SetSound(Transform? content) => BindRow(content, () => AudioManager.IsSoundOn, () =>
    {
        DesktopKeys.ForgetMute();
        AudioManager.SetSoundSwitch();
    });

    public void SetMusic(Transform? content) => BindRow(content, () => AudioManager.IsMusicOn, () =>
    {
        DesktopKeys.ForgetMute();
        AudioManager.SetMusicSwitch();
    });

    /// <summary>
    /// Leaves the mute memory alone; SetLargeText stores the choice and changes the global text
    /// scale at once.
    /// </summary>
    public void SetTextSize(Transform? content) => BindRow(content, () => DesktopKeys.IsLargeText, () => DesktopKeys.SetLargeText(!DesktopKeys.IsLargeText));

    /// <summary>
    /// Binds one row, whose "on" and "off" buttons share a place with one visible at a time.
    /// Clicking either runs flip, then show reads the state again instead of assuming the flip took
    /// effect. A missing row or button is skipped silently.
    /// </summary>
    static void BindRow(Transform? content, Func<bool> isOn, Action flip)
    {
        if (content == null) return;
        GameObject? on = content.Find("on")?.gameObject, off = content.Find("off")?.gameObject;
        void show()
        {
            bool v = isOn();
            on?.SetActive(v);
            off?.SetActive(!v);
        }
        foreach (GameObject? go in new[] { on, off })
        {
            Button? b = go?.GetComponent<Button>();
            if (b == null) continue;
            // Rows are bound again on every mute change; without this a click would flip twice and
            // end where it began.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() =>
            {
                flip();
                show();
            });
        }
        show();
    }

    /// <summary>
    /// Runs after M changed the switches. Binding the rows again also redraws them; the text size
    /// is left out because M does not affect it.
    /// </summary>
    void RefreshAll()
    {
        SetSound(ContentTf.Find("Sound"));
        SetMusic(ContentTf.Find("Music"));
    }

    public void OnQuitButtonClick() => Application.Quit();

    public static SettingPanel? Open() => Gui.AddPop<SettingPanel>();

    [Template("Prefabs/SettingPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(SettingPanel), null);
        var pop = root.AddComponent<SettingPanel>();
        RectTransform body = DialogFrame.Build(root, new Vector2(PanelWidth, PanelHeight), "Settings", 40, 560);
        pop.CloseBtn = SettingButton.Pill(body, "closeBtn", new Vector2(PanelWidth / 2 - 40, PanelHeight / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);

        var content = Ui.Child("contentTf", body, new Vector2(0, 60), new Vector2(PanelWidth - 100, 800));
        pop.ContentTf = content.rectTransform;
        // These names must match the Find calls in Setup and RefreshAll, otherwise the row shows
        // but does not respond. Steps of 180 with rows 140 high leave gaps of 40.
        Row(content.rectTransform, "Sound", "Sound", 300, "On", "Off");
        Row(content.rectTransform, "Music", "Music", 120, "On", "Off");
        Row(content.rectTransform, "TextSize", "Text size", -60, "Large", "Normal");
        CloudRow(pop, content.rectTransform, -250);
        // Multiplying by white at 0.7 alpha keeps the brown and only makes it fainter.
        pop.VersionLabel = Ui.Label(Ui.Child("version", body, new Vector2(0, -PanelHeight / 2 + 35), new Vector2(600, 44)), "", 30, UiPalette.Brown * new Color(1, 1, 1, 0.7f));
        pop.QuitBtn = SettingButton.Pill(body, "quitBtn", new Vector2(0, -PanelHeight / 2 + 120), new Vector2(420, 120), "Quit game", UiPalette.Coral, UiPalette.Awning, 52);
        return root;
    }

    static void CloudRow(SettingPanel pop, RectTransform parent, float y)
    {
        var go = Ui.Child("Cloud", parent, new Vector2(0, y), new Vector2(PanelWidth - 100, 170));
        Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 36, new Color(1, 1, 1, 0.55f));
        Ui.Label(Ui.Child("label", go.rectTransform, new Vector2(-150, 30), new Vector2(380, 80)), "Cloud save", 50, UiPalette.Brown, TextAnchor.MiddleLeft);
        var status = Ui.Label(Ui.Child("status", go.rectTransform, new Vector2(-130, -38), new Vector2(420, 56)), "", 30, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        status.resizeTextForBestFit = true;
        status.resizeTextMinSize = 18;
        status.resizeTextMaxSize = 30;
        pop.CloudStatusTxt = status;
        pop.CloudBtn = SettingButton.Pill(go.rectTransform, "cloudBtn", new Vector2(220, 0), new Vector2(230, 100), "Sign in", UiPalette.Orange, UiPalette.Coral, 44);
        // Pill returns just the button, so its text is fetched through the child named "label";
        // renaming that child in Pill breaks this.
        pop.CloudBtnTxt = pop.CloudBtn.transform.Part("label").Part<Text>();
    }

    /// <summary>
    /// Both pills sit at the same spot, and the word on the visible one names the current state,
    /// not what a click will do. BindRow finds them by the names "on" and "off".
    /// </summary>
    static void Row(RectTransform parent, string name, string label, float y, string onWord, string offWord)
    {
        var go = Ui.Child(name, parent, new Vector2(0, y), new Vector2(PanelWidth - 100, 140));
        Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 36, new Color(1, 1, 1, 0.55f));
        Ui.Label(Ui.Child("label", go.rectTransform, new Vector2(-150, 0), new Vector2(380, 100)), label, 50, UiPalette.Brown, TextAnchor.MiddleLeft);
        SettingButton.Pill(go.rectTransform, "on", new Vector2(220, 0), new Vector2(230, 100), onWord, UiPalette.Leaf, UiPalette.LeafDark, 44);
        SettingButton.Pill(go.rectTransform, "off", new Vector2(220, 0), new Vector2(230, 100), offWord, Color.FromBytes(170, 160, 150), Color.FromBytes(130, 120, 112), 44);
    }
}
