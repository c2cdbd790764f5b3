using System.Collections;
using Engine;
using Game.Board;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// <c>--open NAME</c>: prepares the save for one gallery screen and opens it once the board is up.
/// The records are written when the tables have loaded (before the main scene builds the board from
/// them), the screen is opened by a driver that survives the scene switch, and <see cref="settled"/>
/// tells the executable that the frame is ready for its screenshot.
/// </summary>
public static class GalleryOpen
{
    /// <summary>The screen being opened, or null without the flag.</summary>
    public static GalleryScreen current { get; private set; }

    /// <summary>True once the screen is open and its motion has come to rest.</summary>
    public static bool settled { get; internal set; }

    /// <summary>Once settled: the screen is what the window shows.</summary>
    public static bool shown { get; internal set; }

    public static void Reset()
    {
        current = null;
        settled = shown = false;
    }

    /// <summary>Arms the gallery for <paramref name="name"/>; false when no screen has that name.</summary>
    public static bool install(string name)
    {
        if (!GalleryScreens.tryGet(name, out GalleryScreen screen)) return false;
        current = screen;
        settled = shown = false;
        BootSteps.afterTables = prepare;
        return true;
    }

    static void prepare()
    {
        GalleryScreen screen = current;
        if (screen == null) return;
        Debug.Log("Gallery: preparing the save for '" + screen.name + "'");
        GallerySave.player();
        screen.prepare?.Invoke();
        var go = new GameObject("GalleryDriver");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<GalleryDriver>().screen = screen;
    }

    /// <summary>The main scene shows the board and the loading cover has gone.</summary>
    internal static bool boardUp() => BaseScene.SceneName == "main" && GUIManager.sceneLayer is LayerBattle
        && GBattle.initFlag && !(MaskLoading.loadImage && MaskLoading.loadImage.activeSelf);
}

/// <summary>Waits for the board, then runs the screen's opening and marks the gallery settled.</summary>
public class GalleryDriver : MonoBehaviour
{
    public GalleryScreen screen;

    protected override void Start() => StartCoroutine(run());

    IEnumerator run()
    {
        yield return new WaitUntil(GalleryOpen.boardUp);
        // The board's own entrance (items landing, the order row sliding in) ends first.
        yield return new WaitForSeconds(0.8f);
        IEnumerator steps = screen.open?.Invoke();
        if (steps != null) yield return StartCoroutine(steps);
        GalleryOpen.shown = screen.shows == null || screen.shows();
        if (GalleryOpen.shown) Debug.Log("Gallery: '" + screen.name + "' is open");
        else Debug.LogError("Gallery: '" + screen.name + "' did not open");
        GalleryOpen.settled = true;
    }
}
