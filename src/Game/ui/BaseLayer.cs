using Engine;
using Game.Shell;

namespace Game.UI;

/// <summary>A full-screen layer. <see cref="Gui.ChangeLayer{T}"/> opens it and closes the one before.</summary>
public class BaseLayer : MonoBehaviour
{
    /// <summary>The layer opened last; 0 before any, kept across scenes.</summary>
    public static MainLayerTypes LayerNow;

    public Action OnCloseAction;

    /// <summary>Which layer this is; each layer's template sets its own.</summary>
    public MainLayerTypes MainSceneLayer = MainLayerTypes.Home;

    public virtual void Open(Action openCall)
    {
        LayerNow = MainSceneLayer;
        openCall?.Invoke();
    }

    public virtual void Close(Action endCall)
    {
        OnCloseAction.InvokeSafe();
        Destroy(gameObject);
        endCall?.Invoke();
    }

    /// <summary>True when the last opened layer is in <paramref name="mask"/>; true before any layer opened.</summary>
    public static bool IsLayer(MainLayerTypes mask) => (mask & LayerNow) == LayerNow;
}
