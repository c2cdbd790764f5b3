using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Tutorial;

public partial class TutorialPanel
{
    /// <summary>The message box's width in its own units; the box is drawn at <see cref="ContentScale"/>.</summary>
    public const float BoxWidth = 360;
    public const float ContentScale = 2.2f;
    /// <summary>Height of the box beyond its text (the "!" badge and a margin), in its own units.</summary>
    public const float BoxPadding = 52;

    // The finger tip of the hand picture, from the picture's centre, in canvas units.
    static readonly Vector2 FingerTip = new(-14, 66);
    const float HandSize = 150;
    const float SpotMargin = 18;

    /// <summary>A soft light plate under a lifted target, drawn just below it, so the target reads as a hole in the dimming.</summary>
    RectTransform Spot(RectTransform? parent)
    {
        var go = Ui.Child("spot", parent, Vector2.Zero, Vector2.One);
        var plate = Ui.Rounded(go, 28, new Color(1, 0.97f, 0.86f, 0.5f));
        plate.outlineWidth = 5;
        plate.outlineColor = UiPalette.Sun;
        plate.shadowSoftness = 16;
        plate.shadowOffset = Vector2.Zero;
        plate.shadowColor = new Color(1, 0.95f, 0.7f, 0.45f);
        Gui.AddCanvasRaycaster(go.transform, LightLayer - 1);
        return go.rectTransform;
    }

    [Template("Prefabs/TeacherPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch("TeacherPanel", null);
        var pop = root.AddComponent<TutorialPanel>();
        pop.IsOpenAnimation = false;
        pop.IsCloseAnimation = false;
        pop.PlaySound = false;

        var content = Ui.Child("content", root.rectTransform, Vector2.Zero, new Vector2(BoxWidth, 160));
        pop.Content = content.rectTransform;
        var box = Ui.Child("box", content.rectTransform, Vector2.Zero, new Vector2(BoxWidth, 160));
        var frame = Ui.Gradient(box, UiPalette.Cream, UiPalette.CreamShade, 26);
        frame.outlineWidth = 3;
        frame.outlineColor = UiPalette.Orange;
        frame.shadowSoftness = 8;
        frame.shadowOffset = new Vector2(0, -4);
        frame.shadowColor = new Color(0.25f, 0.12f, 0.05f, 0.45f);
        pop.Box = box.rectTransform;
        var badge = Ui.Child("badge", box.rectTransform, Vector2.Zero, new Vector2(44, 44));
        badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = new Vector2(0, 1);
        badge.rectTransform.anchoredPosition = new Vector2(18, -10);
        var disc = Ui.Disc(badge, UiPalette.Sun);
        disc.outlineWidth = 3;
        disc.outlineColor = UiPalette.Orange;
        Ui.Label(Ui.Stretch("mark", badge.rectTransform), "!", 30, UiPalette.Orange);
        var msg = Ui.Stretch("msgTxt", box.rectTransform);
        msg.rectTransform.offsetMin = new Vector2(24, 0);
        msg.rectTransform.offsetMax = new Vector2(-24, 0);
        pop.MsgTxt = Ui.Label(msg, "", 26, UiPalette.Brown);

        pop.HandAnimObj = Hand(root.rectTransform, "handAnimObj", tapping: true);
        pop.HandObj = Hand(root.rectTransform, "handObj", tapping: false);
        // Shown by init, once the text and the targets are known.
        pop.HandObj.gameObject.SetActive(false);
        pop.HandAnimObj.gameObject.SetActive(false);
        content.SetActive(false);
        return root;
    }

    /// <summary>A hand whose finger tip is the object's position; the tapping one bobs and rings.</summary>
    static RectTransform Hand(RectTransform parent, string name, bool tapping)
    {
        var go = Ui.Child(name, parent, Vector2.Zero, new Vector2(10, 10));
        if (tapping)
        {
            var ring = Ui.Child("ring", go.rectTransform, Vector2.Zero, new Vector2(110, 110));
            var circle = Ui.Disc(ring, new Color(1, 1, 1, 0));
            circle.outlineWidth = 8;
            circle.outlineColor = new Color(1, 1, 1, 0.9f);
            var ringGroup = ring.AddComponent<CanvasGroup>();
            ringGroup.blocksRaycasts = false;
            ring.transform.localScale = new Vector3(0.4f, 0.4f, 1);
            ring.transform.DOScale(1.1f, 0.9f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart);
            ringGroup.DOFade(0, 0.9f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart);
        }
        var pic = Ui.Child("hand", go.rectTransform, -FingerTip, new Vector2(HandSize, HandSize));
        Ui.Icon(pic, "Textures/Teacher/hand");
        if (tapping)
            pic.transform.DOLocalMove(new Vector3(-FingerTip.X + 6, -FingerTip.Y - 22, 0), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return go.rectTransform;
    }
}
