using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// The heads-up bar's strip across the top of the main scene. The wallet counters and buttons come
/// with the economy code, which replaces this class.
/// </summary>
public class TopBar : BaseLayerPlugin
{
    [Template("Prefabs/TopBar")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(TopBar), null);
        root.AddComponent<TopBar>();

        var strip = new GameObject("bar");
        strip.rectTransform.SetParent(root.rectTransform, false);
        strip.rectTransform.anchorMin = new Vector2(0, 1);
        strip.rectTransform.anchorMax = new Vector2(1, 1);
        strip.rectTransform.pivot = new Vector2(0.5f, 1);
        strip.rectTransform.anchoredPosition = new Vector2(0, -20);
        strip.rectTransform.sizeDelta = new Vector2(-40, 130);
        Ui.Gradient(strip, UiPalette.BrownSoft, UiPalette.Brown, 50);
        return root;
    }
}
