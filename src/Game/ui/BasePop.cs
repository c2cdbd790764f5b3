using System.Globalization;
using Engine.Core;
using Game.Audio;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Every dialog: a dimming mask behind it, open and close animations on its "Image" child, sounds,
/// and the pop judge, which closes a dialog at once when it opens in a scene or layer it does not belong to.
/// Each dialog's template sets the flags.
/// </summary>
public abstract partial class BasePop : MonoBehaviour
{
    public Action? OnCloseAction;
    public bool IsOpenAnimation = true;
    public bool IsCloseAnimation = true;
    public bool AddMask = true;
    public bool PlaySound = true;
    public SceneTypes ShowScene = SceneTypes.ANY;
    public MainLayerTypes ShowMainLayer = MainLayerTypes.ANY;
    public MaskPop? PopMask;
    public bool IsAutoPop = true;

    /// <summary>Rest position of the "Image" child, taken before the open animation moves it.</summary>
    public Vector3 OldPos;

    bool _hasOldPos;

    /// <summary>Set by <see cref="Close"/>: the dialog is on its way out and counts as gone for the queue.</summary>
    public bool IsClosed { get; private set; }

    public virtual bool CanPop() => true;

    /// <summary>Each dialog fills itself here, once the pop judge let it stay.</summary>
    public abstract void Setup();

    public virtual bool IsCloseToMainScene() => false;

    protected Transform? ImageChild => transform.Find("Image");

    protected override void OnEnable()
    {
        if (AddMask && !PopMask) PopMask = MaskPop.Create(transform);
        var img = ImageChild;
        if (IsOpenAnimation && img != null)
        {
            OldPos = img.localPosition;
            _hasOldPos = true;
            PlayOpenAnimation(img);
        }
    }

    protected override void OnDisable()
    {
        var img = ImageChild;
        if (img == null) return;
        StopAnimations(img);
        if (_hasOldPos) img.localPosition = OldPos;
    }

    protected sealed override void Start() => PopJudge();

    void PopJudge()
    {
        bool can = CanPop();
        bool isScene = SceneInfo.IsScene(ShowScene);
        bool isLayer = BaseLayer.IsLayer(ShowMainLayer);
        bool inMain = SceneInfo.SceneName == nameof(SceneTypes.main);
        if (can && isScene && (!inMain || isLayer))
        {
            if (!AddMask && PopMask)
            {
                Destroy(PopMask.gameObject);
                PopMask = null;
            }
            Gui.Adverts.LoadInterstitialIfIdle();
            Setup();
            if (PlaySound)
                AudioManager.PlaySound(name == "Store" ? SoundType.SFX_Store_Open : SoundType.SFX_Generic_Popup_Open);
            return;
        }
        GameLog.Ins.LogY(string.Format(CultureInfo.InvariantCulture, "===>{0} ForceClose,popJudge: {1} IsScene:{2} IsLayer: {3}", name, can, isScene, isLayer));
        ForceClose();
    }

    public virtual void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (PlaySound) AudioManager.PlaySound(SoundType.SFX_Generic_Popup_Close);
        if (AddMask && PopMask)
        {
            PopMask.Close(0.2f);
            PopMask = null;
        }
        Gui.RemovePop(this);

        var img = ImageChild;
        // A hidden dialog (still queued) has nothing to animate.
        if (IsCloseAnimation && img != null && gameObject.activeInHierarchy) PlayCloseAnimation(img, FinishClose);
        else FinishClose();

        if (IsCloseToMainScene()) BackMainScene();
    }

    void FinishClose()
    {
        var callback = OnCloseAction;
        OnCloseAction = null;
        callback.InvokeSafe();
        Destroy(gameObject);
    }

    /// <summary>Closes at once: no mask fade, no animation, but with the close callbacks.</summary>
    public void ForceClose()
    {
        var img = ImageChild;
        if (img != null) DestroyCallback.Add(gameObject, () => StopAnimations(img));
        AddMask = false;
        IsOpenAnimation = false;
        IsCloseAnimation = false;
        Close();
    }

    public void BackMainScene() => Gui.ChangeScene(SceneTypes.main);
}
