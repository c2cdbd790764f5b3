using Engine;
using Game.Data;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// The board layer's place in the main scene: its backdrop and the empty board area. The board itself
/// (tiles, items, orders) is built by the board code, which replaces this class.
/// </summary>
public class LayerBattle : BaseLayer
{
    [Template("Prefabs/LayerBattle")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(LayerBattle), null);
        root.AddComponent<LayerBattle>().mainSceneLayer = MainLayerTypes.Battle;

        var floor = Ui.Stretch("bg", root.rectTransform);
        floor.rectTransform.offsetMin = new Vector2(-2000, -2000);
        floor.rectTransform.offsetMax = new Vector2(2000, 2000);
        Ui.Gradient(floor, UiPalette.SkyTop, UiPalette.CreamShade);

        // 7 columns × 9 rows of tiles will sit here.
        var area = Ui.Child("boardArea", root.rectTransform, new Vector2(0, -250), new Vector2(1000, 1280));
        Ui.Rounded(Ui.Child("boardShadow", area.rectTransform, new Vector2(0, -16), new Vector2(1000, 1280)), 56, new Color(0.43f, 0.25f, 0.15f, 0.25f));
        Ui.Gradient(Ui.Stretch("boardPanel", area.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 56);
        return root;
    }
}
