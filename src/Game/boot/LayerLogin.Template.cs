using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Boot;

public partial class LayerLogin
{
    // Fruit and produce that drift around the title: a taste of the board.
    static readonly (string icon, float x, float y, float size, float tilt)[] Produce =
    {
        ("Textures/ProductIcon/2005", -330, 520, 170, -12),
        ("Textures/ProductIcon/1004", 330, 540, 170, 14),
        ("Textures/ProductIcon/2003", -400, 250, 130, 8),
        ("Textures/ProductIcon/5004", 400, 270, 140, -8),
        ("Textures/ProductIcon/4005", -250, -180, 120, 10),
        ("Textures/ProductIcon/2004", 260, -170, 120, -14),
    };

    [Template("Prefabs/LayerLogin")]
    static GameObject Build()
    {
        var root = Ui.Stretch("LayerLogin", null);
        var layer = root.AddComponent<LayerLogin>();

        // Sky that also fills the margins of a window wider than the reference.
        var sky = Ui.Stretch("sky", root.rectTransform);
        sky.rectTransform.offsetMin = new Vector2(-2000, -2000);
        sky.rectTransform.offsetMax = new Vector2(2000, 2000);
        Ui.Gradient(sky, UiPalette.SkyTop, UiPalette.SkyBottom);

        var rays = Ui.Child("sunRays", root.rectTransform, new Vector2(0, 430), new Vector2(1900, 1900));
        var rayGraphic = rays.AddComponent<SunRays>();
        rayGraphic.color = UiPalette.SunRay;
        rayGraphic.raycastTarget = false;
        rays.AddComponent<ActionCircle>().RotateSpeed = 6f;

        Ui.Disc(Ui.Child("sunHalo", root.rectTransform, new Vector2(0, 430), new Vector2(560, 560)), new Color(1f, 0.96f, 0.75f, 0.35f));
        Ui.Disc(Ui.Child("sun", root.rectTransform, new Vector2(0, 430), new Vector2(400, 400)), UiPalette.Sun);

        // Rolling hills along the bottom: the back one runs off the left edge, the front one off the right,
        // whatever the window's width; both reach well below the tallest screen.
        Ui.Rounded(Hill("hillBack", root.rectTransform, 0, 0.5f, -540, 420, -500), 380, UiPalette.Leaf);
        Ui.Rounded(Hill("hillFront", root.rectTransform, 0.5f, 1, -330, 630, -600), 380, UiPalette.LeafDark);

        // A market basket with the produce around it.
        Ui.Icon(Ui.Child("basket", root.rectTransform, new Vector2(0, 420), new Vector2(300, 300)), "Textures/ProductIcon/5010");
        foreach (var (icon, x, y, size, tilt) in Produce)
        {
            var item = Ui.Child("produce", root.rectTransform, new Vector2(x, y), new Vector2(size, size));
            item.rectTransform.localEulerAngles = new Vector3(0, 0, tilt);
            Ui.Icon(item, icon);
        }

        // The shop sign with the title.
        var sign = Ui.Child("sign", root.rectTransform, new Vector2(0, 40), new Vector2(860, 250));
        Ui.Rounded(Ui.Child("signShadow", sign.rectTransform, new Vector2(0, -14), new Vector2(860, 250)), 70, new Color(0.43f, 0.25f, 0.15f, 0.35f));
        var board = Ui.Stretch("board", sign.rectTransform);
        Ui.Gradient(board, UiPalette.Cream, UiPalette.CreamShade, 70);
        Ui.Label(Ui.Stretch("titleShadow", sign.rectTransform, new Vector2(0, -8)), "Sunmarket", 150, new Color(0.9f, 0.55f, 0.25f, 0.6f));
        Ui.Label(Ui.Stretch("title", sign.rectTransform), "Sunmarket", 150, UiPalette.Brown);

        // The progress bar: a dark track with a sunny pill that grows.
        var bar = Ui.Child("progress", root.rectTransform, new Vector2(0, -620), new Vector2(780, 76));
        Ui.Rounded(Ui.Stretch("track", bar.rectTransform), 38, new Color(0.43f, 0.25f, 0.15f, 0.45f));
        var fillObj = Ui.Stretch("loadProgress", bar.rectTransform);
        fillObj.rectTransform.offsetMin = new Vector2(10, 10);
        fillObj.rectTransform.offsetMax = new Vector2(-10, -10);
        var fill = Ui.Gradient(fillObj, UiPalette.Sun, UiPalette.Orange, 28);
        fill.horizontalFill = Shape.HorizontalFill.FromLeft;
        fill.fillAmount = 0;
        layer.LoadProgress = fill;

        Ui.Label(Ui.Child("version", root.rectTransform, new Vector2(0, -900), new Vector2(600, 60)), "v" + Application.version, 34, new Color(1f, 1f, 1f, 0.8f));
        return root;
    }

    /// <summary>
    /// A hill spanning the anchors <paramref name="fromX"/>..<paramref name="toX"/> of the screen's width,
    /// widened by <paramref name="left"/>/<paramref name="right"/>, with its top <paramref name="top"/> below the centre.
    /// </summary>
    static GameObject Hill(string name, RectTransform parent, float fromX, float toX, float left, float right, float top)
    {
        var go = new GameObject(name);
        var rt = go.rectTransform;
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(fromX, 0.5f);
        rt.anchorMax = new Vector2(toX, 0.5f);
        rt.offsetMin = new Vector2(left, -2400);
        rt.offsetMax = new Vector2(right, top);
        return go;
    }
}
