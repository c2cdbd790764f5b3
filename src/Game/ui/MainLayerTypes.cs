using Game.Data;

namespace Game.UI;

/// <summary>The full-screen layers of the main scene, as bit flags.</summary>
[Flags]
public enum MainLayerTypes
{
    Home = 2,
    Battle = 4,
    ANY = 255,
}
