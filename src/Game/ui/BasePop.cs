using Engine;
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
    public Action onCloseAction;
    public bool isOpenAnimation = true;
    public bool isCloseAnimation = true;
    public bool addMask = true;
    public bool playSound = true;
    public SceneTypes showScene = SceneTypes.ANY;
    public MainLayerTypes showMainLayer = MainLayerTypes.ANY;
    public MaskPop popMask;
    public bool isAutoPop = true;

    /// <summary>Rest position of the "Image" child, taken before the open animation moves it.</summary>
    public Vector3 oldPos;

    bool _hasOldPos;

    /// <summary>Set by <see cref="close"/>: the dialog is on its way out and counts as gone for the queue.</summary>
    public bool isClosed { get; private set; }

    public virtual bool canPop() => true;

    /// <summary>Each dialog fills itself here, once the pop judge let it stay.</summary>
    public abstract void setup();

    public virtual bool isCloseToMainScene() => false;

    protected Transform imageChild => transform.Find("Image");

    protected override void OnEnable()
    {
        if (addMask && !popMask) popMask = MaskPop.create(transform);
        var img = imageChild;
        if (isOpenAnimation && img != null)
        {
            oldPos = img.localPosition;
            _hasOldPos = true;
            playOpenAnimation(img);
        }
    }

    protected override void OnDisable()
    {
        var img = imageChild;
        if (img == null) return;
        stopAnimations(img);
        if (_hasOldPos) img.localPosition = oldPos;
    }

    protected sealed override void Start() => popJudge();

    void popJudge()
    {
        bool can = canPop();
        bool isScene = SceneInfo.IsScene(showScene);
        bool isLayer = BaseLayer.IsLayer(showMainLayer);
        bool inMain = SceneInfo.SceneName == nameof(SceneTypes.main);
        if (can && isScene && (!inMain || isLayer))
        {
            if (!addMask && popMask)
            {
                Destroy(popMask.gameObject);
                popMask = null;
            }
            AdHooks.loadInterstitialIfIdle();
            setup();
            if (playSound)
                AudioManager.PlaySound(name == "Store" ? SoundType.SFX_Store_Open : SoundType.SFX_Generic_Popup_Open);
            return;
        }
        GGLog.ins.LogY(string.Format("===>{0} ForceClose,popJudge: {1} IsScene:{2} IsLayer: {3}", name, can, isScene, isLayer));
        ForceClose();
    }

    public virtual void close()
    {
        if (isClosed) return;
        isClosed = true;
        if (playSound) AudioManager.PlaySound(SoundType.SFX_Generic_Popup_Close);
        if (addMask && popMask)
        {
            popMask.close(0.2f);
            popMask = null;
        }
        GUIManager.removePop(this);

        var img = imageChild;
        // A hidden dialog (still queued) has nothing to animate.
        if (isCloseAnimation && img != null && gameObject.activeInHierarchy) playCloseAnimation(img, finishClose);
        else finishClose();

        if (isCloseToMainScene()) backMainScene();
    }

    void finishClose()
    {
        var callback = onCloseAction;
        onCloseAction = null;
        callback.InvokeSafe();
        Destroy(gameObject);
    }

    /// <summary>Closes at once: no mask fade, no animation, but with the close callbacks.</summary>
    public void ForceClose()
    {
        var img = imageChild;
        if (img != null) UIDestroyCall.add(gameObject, () => stopAnimations(img));
        addMask = false;
        isOpenAnimation = false;
        isCloseAnimation = false;
        close();
    }

    public void backMainScene() => GUIManager.changeScene(SceneTypes.main);
}
