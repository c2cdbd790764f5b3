using Engine.Core;
using Game.Shell;

namespace Game.UI;

/// <summary>A full-screen layer. <see cref="Gui.ChangeLayer{T}"/> opens it and closes the one before.</summary>
public class BaseLayer : MonoBehaviour
{
    /// <summary>The layer opened last; 0 before any, kept across scenes.</summary>
    public static MainLayerTypes LayerNow;

    [GameReset]
    static void Reset() => LayerNow = 0;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Action OnCloseAction = null!;

    /// <summary>Which layer this is; each layer's template sets its own.</summary>
    public MainLayerTypes MainSceneLayer = MainLayerTypes.Home;

    public virtual void Open(Action? openCall)
    {
        LayerNow = MainSceneLayer;
        openCall?.Invoke();
    }

    public virtual void Close(Action? endCall)
    {
        OnCloseAction.InvokeSafe();
        Destroy(gameObject);
        endCall?.Invoke();
    }

    /// <summary>Esc with no dialog open: this screen's way back, if it has one (never a way out of the game).</summary>
    public virtual void Back() { }

    /// <summary>True when the last opened layer is in <paramref name="mask"/>; true before any layer opened.</summary>
    public static bool IsLayer(MainLayerTypes mask) => (mask & LayerNow) == LayerNow;
}
