using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Data;

namespace Game.UI;

/// <summary>
/// This computer and the cloud both have progress: both are shown (level, site, gold) and the player keeps
/// one, "This computer" or "Cloud". Nothing is overwritten before that; closing the question signs out and
/// leaves both as they are.
/// </summary>
public class CloudChoicePanel : BasePop
{
    public const float PanelWidth = 900, PanelHeight = 1040;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button LocalBtn = null!, CloudBtn = null!, CloseBtn = null!;
    public Text LocalTxt = null!, CloudTxt = null!;

    bool _answered;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        LocalBtn.onClick.RemoveAllListeners();
        LocalBtn.onClick.AddListener(() => Answer(CloudChoice.ThisComputer));
        CloudBtn.onClick.RemoveAllListeners();
        CloudBtn.onClick.AddListener(() => Answer(CloudChoice.Cloud));
    }

    public void Show(CloudProgress thisComputer, CloudProgress cloud)
    {
        LocalTxt.text = Lines(thisComputer);
        CloudTxt.text = Lines(cloud);
    }

    static string Lines(CloudProgress p) => "Level " + p.Level + "\n" + p.SiteName + " " + p.SitePercent + "%\n" + p.Gold + " gold";

    public void Answer(CloudChoice choice)
    {
        if (_answered) return;
        _answered = true;
        Close();
        CloudSave.Keep(choice);
    }

    public override void Close()
    {
        base.Close();
        // Closed without an answer (the X, the back key): nothing is overwritten, the sign-in is called off.
        if (!_answered)
        {
            _answered = true;
            CloudSave.CancelChoice();
        }
    }

    [Template("Prefabs/CloudChoicePanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(CloudChoicePanel), null);
        var pop = root.AddComponent<CloudChoicePanel>();
        RectTransform body = DialogFrame.Build(root, new Vector2(PanelWidth, PanelHeight), "Cloud save", 60, 560);
        pop.CloseBtn = SettingButton.Pill(body, "closeBtn", new Vector2(PanelWidth / 2 - 40, PanelHeight / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);

        var ask = Ui.Label(Ui.Child("askTxt", body, new Vector2(0, 300), new Vector2(PanelWidth - 120, 170)),
            "This computer and the cloud both have progress. Which do you want to keep?", 44, UiPalette.Brown);
        ask.resizeTextForBestFit = true;
        ask.resizeTextMinSize = 28;
        ask.resizeTextMaxSize = 44;

        pop.LocalTxt = Side(body, "local", -205, "This computer");
        pop.CloudTxt = Side(body, "cloud", 205, "Cloud");
        pop.LocalBtn = SettingButton.Pill(body, "localBtn", new Vector2(-205, -280), new Vector2(370, 120), "This computer", UiPalette.Leaf, UiPalette.LeafDark, 44);
        pop.CloudBtn = SettingButton.Pill(body, "cloudBtn", new Vector2(205, -280), new Vector2(370, 120), "Cloud", UiPalette.Orange, UiPalette.Coral, 48);
        var note = Ui.Label(Ui.Child("noteTxt", body, new Vector2(0, -410), new Vector2(PanelWidth - 120, 90)),
            "The one you keep replaces the other.", 34, UiPalette.BrownSoft);
        note.resizeTextForBestFit = true;
        note.resizeTextMinSize = 22;
        note.resizeTextMaxSize = 34;
        return root;
    }

    // A card with its heading and three lines (level, site, gold).
    static Text Side(RectTransform body, string name, float x, string heading)
    {
        var card = Ui.Child(name + "Card", body, new Vector2(x, 20), new Vector2(370, 330));
        Ui.Rounded(Ui.Stretch("bg", card.rectTransform), 36, new Color(1, 1, 1, 0.6f));
        Ui.Label(Ui.Child("heading", card.rectTransform, new Vector2(0, 115), new Vector2(340, 70)), heading, 44, UiPalette.Brown);
        var lines = Ui.Label(Ui.Child("lines", card.rectTransform, new Vector2(0, -40), new Vector2(340, 220)), "", 38, UiPalette.BrownSoft);
        lines.resizeTextForBestFit = true;
        lines.resizeTextMinSize = 22;
        lines.resizeTextMaxSize = 38;
        return lines;
    }
}
