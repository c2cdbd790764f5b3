/*
 * Gives each art test its own scratch folder and a small icon set in JSON, whose shapes and
 * colours are simple enough to check by single pixels.
 */
namespace Engine.Tests.Art;

/// <summary>A tiny hand-made icon set and a scratch folder that is removed afterwards.</summary>
public sealed class ArtFixture : IDisposable
{
    /// <summary>
    /// One icon overrides the default width and one lacks a body. The aliases cover a flip, a chain
    /// of two, a loop and a missing parent.
    /// </summary>
    public const string IconsJson = """
        {
          "prefix": "test",
          "width": 16,
          "height": 16,
          "icons": {
            "red-circle": { "body": "<circle cx=\"8\" cy=\"8\" r=\"6\" fill=\"#ff0000\"/>" },
            "blue-left": { "body": "<rect x=\"0\" y=\"0\" width=\"8\" height=\"16\" fill=\"#0000ff\"/>" },
            "green-wide": { "body": "<rect x=\"0\" y=\"0\" width=\"32\" height=\"16\" fill=\"#00ff00\"/>", "width": 32 },
            "white-square": { "body": "<rect x=\"0\" y=\"0\" width=\"16\" height=\"16\" fill=\"#ffffff\"/>" },
            "no-body": { "width": 10 }
          },
          "aliases": {
            "blue-right": { "parent": "blue-left", "hFlip": true },
            "blue-right-again": { "parent": "blue-right" },
            "loop-a": { "parent": "loop-b" },
            "loop-b": { "parent": "loop-a" },
            "orphan": { "parent": "nothing-here" }
          }
        }
        """;

    public string Dir { get; } = TestFolder.NewPath("art-");
    /// <summary>
    /// Only named here, not created, so tests can take its absence as proof that nothing was
    /// cached.
    /// </summary>
    public string CacheDir => Path.Combine(Dir, "cache");

    public ArtFixture() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        // An I/O failure during clean-up, such as a file still open, must not fail a test that
        // passed.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
