using Engine;

namespace Game;

/// <summary>Marks a bottom panel.</summary>
public class BaseLayerBottom : MonoBehaviour
{
}
