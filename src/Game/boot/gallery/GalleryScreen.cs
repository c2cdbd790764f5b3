using System.Collections;

namespace Game.Boot;

/// <summary>
/// One screen the gallery can open. <see cref="Prepare"/> writes the player's records before the board
/// builds from them; <see cref="Open"/> runs once the board is up: it lays the board out, opens the
/// screen and waits until it has settled.
/// </summary>
public sealed class GalleryScreen
{
    // Fields left at null! are every screen is made with them (GalleryScreens.Screen).
    public string Name = null!;
    public string Caption = null!;
    public Action? Prepare;
    public Func<IEnumerator> Open = null!;
    /// <summary>True while the screen is what the window shows (checked once it has settled).</summary>
    public Func<bool> Shows = null!;
}
