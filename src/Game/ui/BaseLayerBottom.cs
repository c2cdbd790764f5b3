using Engine;

namespace Game.UI;

/// <summary>Marks a bottom panel.</summary>
public class BaseLayerBottom : MonoBehaviour
{
}
