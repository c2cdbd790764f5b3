using System.Collections;

namespace Game.Boot;

/// <summary>
/// One screen the gallery can open. <see cref="prepare"/> writes the player's records before the board
/// builds from them; <see cref="open"/> runs once the board is up: it lays the board out, opens the
/// screen and waits until it has settled.
/// </summary>
public sealed class GalleryScreen
{
    public string name;
    public string caption;
    public Action prepare;
    public Func<IEnumerator> open;
    /// <summary>True while the screen is what the window shows (checked once it has settled).</summary>
    public Func<bool> shows;
}
