using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Game.UI;

/// <summary>A short word over everything ("Sound off"), shown when a key changed something the player can't see.</summary>
public class SoundToast : MonoBehaviour
{
    public const int SortingOrder = 900;
    public const float ShowSeconds = 1.2f;

    public static SoundToast? Ins;

    // Fields left at null! are wired by the builder before use.
    public Text Txt = null!;
    public CanvasGroup Group = null!;
    Tween? _fade;

    public static void Show(string word)
    {
        SoundToast toast = Ins ? Ins! : Build();
        Ins = toast;
        toast.Say(word);
    }

    void Say(string word)
    {
        Txt.text = word;
        gameObject.SetActive(true);
        _fade?.Kill();
        Group.alpha = 1;
        _fade = Group.DOFade(0, 0.35f).SetDelay(ShowSeconds).OnComplete(this, static t => t.gameObject.SetActive(false));
    }

    /// <summary>The word now on screen, or null.</summary>
    public static string? Shown => Ins && Ins!.gameObject.activeSelf ? Ins.Txt.text : null;

    public static void Reset() => Ins = null;

    protected override void OnDestroy()
    {
        _fade?.Kill();
        if (Ins == this) Ins = null;
    }

    static SoundToast Build()
    {
        var root = Ui.OverlayCanvas(nameof(SoundToast), SortingOrder);
        // Words only: the game underneath keeps its pointer.
        GraphicRaycaster? caster = root.GetComponent<GraphicRaycaster>();
        if (caster != null) caster.enabled = false;
        EngineObject.DontDestroyOnLoad(root);
        var toast = root.AddComponent<SoundToast>();
        // Just below the bar: clear of the dialogs' titles.
        var pill = Ui.Child("pill", root.rectTransform, new Vector2(0, 680), new Vector2(420, 110));
        var face = Ui.Rounded(pill, 55, new Color(0.2f, 0.11f, 0.06f, 0.88f));
        face.outlineWidth = 4;
        face.outlineColor = new Color(1f, 0.86f, 0.5f, 0.9f);
        toast.Txt = Ui.Label(Ui.Stretch("txt", pill.rectTransform), "", 48, Color.white);
        toast.Group = pill.AddComponent<CanvasGroup>();
        toast.Group.blocksRaycasts = false;
        return toast;
    }
}
