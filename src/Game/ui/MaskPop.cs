using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>The dim behind a dialog. It is the dialog's first child, so it draws behind the content, and it takes the taps around it.</summary>
public class MaskPop : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public ActionFade ActFade = null!;

    public static MaskPop? Create(Transform parent)
    {
        var go = EngineObject.Instantiate(Gui.Load(nameof(MaskPop)), parent);
        if (!go) return null;
        go.name = nameof(MaskPop);
        go.transform.SetAsFirstSibling();
        return go.GetComponent<MaskPop>();
    }

    /// <summary>Fades out over <paramref name="time"/> seconds, then goes.</summary>
    public void Close(float time)
    {
        if (ActFade) ActFade.Fade(time, 0, null, true);
        else Destroy(gameObject);
    }

    [Template("Prefabs/MaskPop")]
    static GameObject Build()
    {
        var go = new GameObject(nameof(MaskPop));
        go.rectTransform.StretchToParent();
        // Wider than any window, so the dim also covers the margins of a wide screen.
        go.rectTransform.offsetMin = new Vector2(-2000, -2000);
        go.rectTransform.offsetMax = new Vector2(2000, 2000);
        var image = go.AddComponent<Image>();
        image.color = UiPalette.Dim;
        var cg = go.AddComponent<CanvasGroup>();
        var fade = go.AddComponent<ActionFade>();
        fade.Cg = cg;
        fade.ShowTime = 0.2f;
        fade.AutoShow = true;
        var mask = go.AddComponent<MaskPop>();
        mask.ActFade = fade;
        return go;
    }
}
