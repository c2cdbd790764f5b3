/*
 * Checks where the locator looks for icons and fonts, and in which order: the environment folder,
 * then the art folder beside the binaries, then a checkout's node_modules. Each test lays out
 * placeholder files in the scratch folder and compares the path found with the one it created.
 */
using Engine.Art;

namespace Engine.Tests.Art;

public class ArtLocatorTests : IDisposable
{
    readonly ArtFixture _art = new();

    public void Dispose() => _art.Dispose();

    /// <summary>
    /// Creates the parent folders as needed and returns the full path to compare with. The content
    /// is a mere "x", so these tests depend on where a file is, not on what it holds.
    /// </summary>
    string Touch(params string[] parts)
    {
        string path = Path.Combine([_art.Dir, .. parts]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>
    /// Each read ensures that the folder exists, which does nothing if it is already there. It lies
    /// four levels below "repo", giving the upward walk something to climb.
    /// </summary>
    string Bin => Directory.CreateDirectory(Path.Combine(_art.Dir, "repo", "src", "App", "bin", "Debug")).FullName;

    [Fact]
    public void The_environment_folder_wins_over_the_art_folder_beside_the_binaries()
    {
        string env = Touch("env", "icons.json");
        Touch("repo", "src", "App", "bin", "Debug", "art", "icons.json");
        string envFont = Touch("env", "fonts", "Fredoka_500Medium.ttf");

        var locator = new ArtLocator(Path.GetDirectoryName(env), Bin);

        Assert.Equal(env, locator.FindIcons(out _));
        // Without a name, FindFont looks for Fredoka_500Medium.ttf.
        Assert.Equal(envFont, locator.FindFont(out _));
    }

    [Fact]
    public void Beside_the_binaries_is_used_when_no_environment_folder_is_set()
    {
        string icons = Touch("repo", "src", "App", "bin", "Debug", "art", "icons.json");
        string font = Touch("repo", "src", "App", "bin", "Debug", "art", "fonts", "Fredoka_700Bold.ttf");

        var locator = new ArtLocator(null, Bin);

        Assert.Equal(icons, locator.FindIcons(out _));
        Assert.Equal(font, locator.FindFont("Fredoka_700Bold.ttf", out _));
    }

    [Fact]
    public void A_checkout_is_found_by_walking_up_to_its_node_modules()
    {
        string icons = Touch("repo", "assets", "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json");
        string font = Touch("repo", "assets", "node_modules", "@expo-google-fonts", "fredoka", "400Regular", "Fredoka_400Regular.ttf");

        // The environment folder is set but was never created, so the search has to go on past it.
        // From Debug it climbs through bin, App and src to "repo", which holds
        // assets/node_modules.
        var locator = new ArtLocator(Path.Combine(_art.Dir, "empty-env"), Bin);

        Assert.Equal(icons, locator.FindIcons(out _));
        Assert.Equal(font, locator.FindFont("Fredoka_400Regular.ttf", out _));
    }

    [Fact]
    public void Missing_art_answers_null_with_a_reason_naming_the_places_tried()
    {
        var locator = new ArtLocator(null, Bin);

        Assert.Null(locator.FindIcons(out var iconReason));
        Assert.Null(locator.FindFont(out var fontReason));
        // A name with a path in it is refused for its form, with a reason different from that of a
        // font not found.
        Assert.Null(locator.FindFont("../secret.ttf", out var badReason));

        Assert.Contains(Path.Combine(Bin, "art", "icons.json"), iconReason);
        Assert.Contains("npm ci", iconReason);
        Assert.Contains("Fredoka_500Medium.ttf", fontReason);
        Assert.Contains("not a plain font file name", badReason);
    }
}
