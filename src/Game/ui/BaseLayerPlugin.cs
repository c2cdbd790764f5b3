using Engine.Core;

namespace Game.UI;

/// <summary>Marks a plug-in drawn above the layer (the heads-up bar, the main buttons).</summary>
public class BaseLayerPlugin : MonoBehaviour
{
}
