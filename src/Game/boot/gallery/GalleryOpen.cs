using System.Collections;
using Engine.Core;
using Game.Board;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// <c>--open NAME</c>: prepares the save for one gallery screen and opens it once the board is up.
/// The records are written when the tables have loaded (before the main scene builds the board from
/// them), the screen is opened by a driver that survives the scene switch, and <see cref="Settled"/>
/// tells the executable that the frame is ready for its screenshot.
/// </summary>
public static class GalleryOpen
{
    /// <summary>The screen being opened, or null without the flag.</summary>
    public static GalleryScreen? Current { get; private set; }

    /// <summary>True once the screen is open and its motion has come to rest.</summary>
    public static bool Settled { get; internal set; }

    /// <summary>Once settled: the screen is what the window shows.</summary>
    public static bool Shown { get; internal set; }

    [GameReset]
    public static void Reset()
    {
        Current = null;
        Settled = Shown = false;
    }

    /// <summary>Arms the gallery for <paramref name="name"/>; false when no screen has that name.</summary>
    public static bool Install(string name)
    {
        if (!GalleryScreens.TryGet(name, out GalleryScreen? screen)) return false;
        Current = screen;
        Settled = Shown = false;
        return true;
    }

    /// <summary>Once the tables have loaded (a boot step): the armed screen's save, and its driver.</summary>
    internal static void PrepareSave()
    {
        GalleryScreen? screen = Current;
        if (screen == null) return;
        Debug.Log("Gallery: preparing the save for '" + screen.Name + "'");
        GallerySave.Player();
        screen.Prepare?.Invoke();
        var go = new GameObject("GalleryDriver");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<GalleryDriver>().Screen = screen;
    }

    /// <summary>The main scene shows the board and the loading cover has gone.</summary>
    internal static bool BoardUp() => BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer
        && MergeBoard.InitFlag && !(MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf);
}

/// <summary>Waits for the board, then runs the screen's opening and marks the gallery settled.</summary>
public class GalleryDriver : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GalleryScreen Screen = null!;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitUntil(GalleryOpen.BoardUp);
        // The board's own entrance (items landing, the order row sliding in) ends first.
        yield return new WaitForSeconds(0.8f);
        IEnumerator? steps = Screen.Open?.Invoke();
        if (steps != null) yield return StartCoroutine(steps);
        GalleryOpen.Shown = Screen.Shows == null || Screen.Shows();
        if (GalleryOpen.Shown) Debug.Log("Gallery: '" + Screen.Name + "' is open");
        else Debug.LogError("Gallery: '" + Screen.Name + "' did not open");
        GalleryOpen.Settled = true;
    }
}
