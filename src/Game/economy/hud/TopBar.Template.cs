using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Model;
using Game.UI;

namespace Game.Economy;

public partial class TopBar
{
    [Template("Prefabs/TopBar")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(TopBar), null);
        var bar = root.AddComponent<TopBar>();

        var strip = new GameObject("bar");
        strip.rectTransform.SetParent(root.rectTransform, false);
        strip.rectTransform.anchorMin = strip.rectTransform.anchorMax = new Vector2(0.5f, 1);
        strip.rectTransform.pivot = new Vector2(0.5f, 1);
        strip.rectTransform.anchoredPosition = new Vector2(0, -18);
        strip.rectTransform.sizeDelta = new Vector2(1040, 116);
        var face = Ui.Gradient(strip, UiPalette.BrownSoft, UiPalette.Brown, 50);
        face.shadowSoftness = 12;
        face.shadowColor = new Color(0.3f, 0.15f, 0.05f, 0.35f);
        RectTransform s = strip.rectTransform;

        // Level badge and the stars towards the next level.
        // Left to right: level, stars, energy, gold, gems, and the button slot at the right end (store or settings).
        var starPill = Ui.Child("starBar", s, new Vector2(-305, 0), new Vector2(196, 60));
        Ui.Rounded(starPill, 30, new Color(0.2f, 0.11f, 0.06f, 0.55f));
        var fill = Ui.Child("fill", starPill.rectTransform, Vector2.Zero, new Vector2(188, 52));
        bar.StarFill = Ui.Gradient(fill, Color.FromBytes(255, 226, 92), Color.FromBytes(250, 170, 40), 26);
        bar.StarFill.horizontalFill = Shape.HorizontalFill.FromLeft;
        bar.StarTxt = Ui.Label(Ui.Child("starTxt", starPill.rectTransform, new Vector2(18, 0), new Vector2(150, 56)), "0/10", 34, Color.white);
        FitText(bar.StarTxt);
        bar.StarTxt.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2, 2); // readable over the yellow fill
        var badge = Ui.Child("starPos", s, new Vector2(-456, 2), new Vector2(108, 108));
        Ui.Icon(badge, "Textures/ItemsIcon/Star");
        bar.LevelTxt = Ui.Label(Ui.Child("levelTxt", badge.rectTransform, new Vector2(0, -4), new Vector2(80, 60)), "1", 40, UiPalette.Brown);
        bar.StarPos = badge.rectTransform;

        bar.EnergyPos = Counter(s, "energy", new Vector2(-96, 0), Goods.Energy);
        bar.GoldPos = Counter(s, "gold", new Vector2(104, 0), Goods.Gold);
        bar.GemsPos = Counter(s, "gems", new Vector2(300, 0), Goods.Gems);

        // Item rewards earned away from the board fly to the row below the bar.
        bar.DeskPos = Ui.Child("deskPos", s, new Vector2(-400, -190), new Vector2(10, 10)).rectTransform;
        return root;
    }

    // Long counts (and the large text size) shrink to the pill instead of running out of it.
    static void FitText(Text t)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 20;
        t.resizeTextMaxSize = t.fontSize;
    }

    /// <summary>A pill with the good's icon (the flight target) and its count.</summary>
    static RectTransform Counter(RectTransform parent, string name, Vector2 pos, Goods tp)
    {
        var pill = Ui.Child(name, parent, pos, new Vector2(170, 64));
        Ui.Rounded(pill, 32, new Color(0.2f, 0.11f, 0.06f, 0.55f));
        var icon = Ui.Child(name + "Pos", pill.rectTransform, new Vector2(-70, 2), new Vector2(80, 80));
        Ui.Icon(icon, "Textures/ItemsIcon/" + tp);
        var text = Ui.Label(Ui.Child("valueTxt", pill.rectTransform, new Vector2(22, 0), new Vector2(112, 60)), "0", 38, Color.white);
        FitText(text);
        var count = pill.AddComponent<ItemCountText>();
        count.Tp = tp;
        count.ValueTxt = text;
        return icon.rectTransform;
    }
}
