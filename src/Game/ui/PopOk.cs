using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>A message with one button that closes it ("Ads not ready!").</summary>
public class PopOk : BasePop
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text MsgTxt = null!;
    public Button PlayBtn = null!;

    public override void Setup()
    {
        PlayBtn.onClick.RemoveAllListeners();
        PlayBtn.onClick.AddListener(Close);
    }

    public void Show(string msg)
    {
        if (MsgTxt) MsgTxt.text = msg;
    }

    [Template("Prefabs/PopOk")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(PopOk), null);
        var pop = root.AddComponent<PopOk>();

        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, 60), new Vector2(840, 600));
        Ui.Rounded(Ui.Child("shadow", image.rectTransform, new Vector2(0, -18), new Vector2(840, 600)), 64, new Color(0.3f, 0.17f, 0.1f, 0.35f));
        // The panel takes taps, so a tap on it does not fall through to the mask.
        Ui.Gradient(Ui.Stretch("panel", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 64, raycast: true);
        var ribbon = Ui.Child("ribbon", image.rectTransform, new Vector2(0, 250), new Vector2(520, 120));
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 60);
        Ui.Disc(Ui.Child("sun", ribbon.rectTransform, Vector2.Zero, new Vector2(72, 72)), UiPalette.Sun);

        pop.MsgTxt = Ui.Label(Ui.Child("msgTxt", image.rectTransform, new Vector2(0, 40), new Vector2(720, 220)), "", 60, UiPalette.Brown);

        var btn = Ui.Child("playBtn", image.rectTransform, new Vector2(0, -190), new Vector2(380, 136));
        Ui.Rounded(Ui.Child("btnShadow", btn.rectTransform, new Vector2(0, -12), new Vector2(380, 136)), 68, UiPalette.LeafDark);
        var face = Ui.Gradient(Ui.Stretch("face", btn.rectTransform), UiPalette.Leaf, UiPalette.LeafDark, 68, raycast: true);
        Ui.Label(Ui.Stretch("label", btn.rectTransform), "OK", 64, Color.white);
        var button = btn.AddComponent<GameButton>();
        button.targetGraphic = face;
        pop.PlayBtn = button;
        return root;
    }
}
