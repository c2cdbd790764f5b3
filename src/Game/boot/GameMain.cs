using Engine.Art;
using Engine.Assets;
using Engine.Core;
using Game.Art;
using Game.Audio;

namespace Game.Boot;

/// <summary>
/// Installs the game into a running engine host: fresh statics, the folders' seams, templates, scenes,
/// art, sounds and the game font. The executable and the tests call it, then load the scene "login".
/// </summary>
public static class GameMain
{
    public const string FirstScene = "login";

    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameStatics.Reset();
        Seams.HandIn();
        Resources.RegisterTemplates(typeof(GameMain).Assembly);
        GameScenes.Register();
        IconSprites.Register();
        SoundBank.Register();
        InstallFont(ArtLocator.Default);
    }

    static void InstallFont(ArtLocator locator)
    {
        string? path = locator.FindFont(out string reason);
        if (path == null)
        {
            Debug.Log("GameMain: the game font is missing, texts use the default font: " + reason);
            return;
        }
        // Same file as before (a second boot in one process): keep the font the backend already loaded.
        if (Font.Default.Path != path) Font.Default = new Font("Fredoka", path);
    }
}
