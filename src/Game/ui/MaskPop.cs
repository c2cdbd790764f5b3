using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The dim behind a dialog. It is the dialog's first child, so it draws behind the content, and it takes the taps around it.</summary>
public class MaskPop : MonoBehaviour
{
    public ActionFade actFade;

    public static MaskPop create(Transform parent)
    {
        var go = EngineObject.Instantiate(GUIManager.Load(nameof(MaskPop)), parent);
        if (!go) return null;
        go.name = nameof(MaskPop);
        go.transform.SetAsFirstSibling();
        return go.GetComponent<MaskPop>();
    }

    /// <summary>Fades out over <paramref name="time"/> seconds, then goes.</summary>
    public void close(float time)
    {
        if (actFade) actFade.fade(time, 0, null, true);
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
        fade.cg = cg;
        fade.showTime = 0.2f;
        fade.autoShow = true;
        var mask = go.AddComponent<MaskPop>();
        mask.actFade = fade;
        return go;
    }
}
