using Engine.Assets;
using Engine.Backend;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Places every screen: one full-screen layer, plug-ins above it, bottom panels, and dialogs on top,
/// each in its own UI node under the scene's "Canvas". All state is static and is reset when the
/// node goes with its scene, so each scene starts without a current layer.
/// </summary>
public partial class Gui : MonoBehaviour
{
    public static Gui? Ins { get => GameServices.Get<Gui>(); set => GameServices.Set(value); }
    public static RectTransform? LayerTrans;
    public static RectTransform? LayerPluginTrans;
    public static RectTransform? LayerBottomTrans;
    public static RectTransform? PopTrans;
    public static BaseLayer? SceneLayer;
    public static List<BasePop> PopLayers = new();
    public static List<BasePop> AutoPopLayers = new();
    public static bool InitFlag;
    public static bool IsCanAutoPop = true;
    public static bool IsCanAutoPopGuide = true;
    public static Engine.Core.AsyncOperation? SceneAsync;

    /// <summary>createTrans' "no canvas of its own".</summary>
    public const int NoSortLayer = -3;

    /// <summary>A fresh process: no nodes, no layer, empty lists, both auto-pop switches on, no seam handed in.</summary>
    [GameReset]
    public static void Reset()
    {
        ClearSceneState();
        IsCanAutoPop = true;
        IsCanAutoPopGuide = true;
        Adverts = NoAdverts.Instance;
        SettingPanel.BagViews = NoBagViews.Instance;
        FeatureLessons.Reset();
        DesktopKeys.Reset();
        SceneAsync = null;
    }

    static void ClearSceneState()
    {
        Ins = null;
        LayerTrans = null;
        LayerPluginTrans = null;
        LayerBottomTrans = null;
        PopTrans = null;
        SceneLayer = null;
        PopLayers.Clear();
        AutoPopLayers.Clear();
        InitFlag = false;
    }

    /// <summary>Creates the four UI nodes under the scene's "Canvas", once per scene.</summary>
    public static void CheckSetup()
    {
        if (InitFlag) return;
        var canvasObj = GameObject.Find("Canvas");
        if (!canvasObj) return;
        var root = CreateTrans("GUIManager", canvasObj.rectTransform);
        Ins = root.gameObject.AddComponent<Gui>();
        LayerTrans = CreateTrans("layer", root);
        LayerPluginTrans = CreateTrans("layerPlugin", root, 10);
        LayerBottomTrans = CreateTrans("layerBottom", root, 20);
        PopTrans = CreateTrans("pop", root, 30);
        InitFlag = true;
    }

    protected override void OnDestroy()
    {
        if (Ins == this) ClearSceneState();
    }

    /// <summary>The adverts, handed in by the boot.</summary>
    public static IAdverts Adverts { get; set; } = NoAdverts.Instance;

    protected override void Update()
    {
        DesktopKeys.Update();
        if (!Input.GetKeyDown(KeyCode.Escape) || !IsCanAutoPopGuide || Adverts.IsShowing) return;
        var newest = NewestOpenPop();
        if (newest) newest.Close();
        // Esc with no dialog open: the current screen's way back (never a way out of the game).
        else if (SceneLayer) SceneLayer.Back();
    }

    public static T? ChangeLayer<T>(bool mask = true, Action? closeAction = null, Action? newOpenCall = null) where T : BaseLayer
    {
        CheckSetup();
        string name = GetClassName<T>();
        if (SceneLayer && GetClassName(SceneLayer.GetType()) == name) return SceneLayer as T;

        Log("changeLayer: " + name);
        var template = Load(name);
        if (!LayerTrans) return null;
        var layer = Place<T>(template, LayerTrans, name);
        if (!layer) return null;
        if (closeAction != null) layer.OnCloseAction += closeAction;

        if (!SceneLayer)
        {
            SceneLayer = layer;
            layer.Open(newOpenCall);
            return layer;
        }

        void swap()
        {
            // The layer current at swap time: an earlier masked swap may have replaced it meanwhile.
            var old = SceneLayer;
            if (old && old != layer) old.Close(null);
            if (!layer) return;
            layer.gameObject.SetActive(true);
            SceneLayer = layer;
            layer.Open(newOpenCall);
        }

        if (mask)
        {
            layer.gameObject.SetActive(false);
            MaskLoading.ShowAndHide(0.45f, swap, null);
        }
        else swap();
        return layer;
    }

    public static T? AddLayerPlugin<T>() where T : Component
    {
        string name = GetClassName<T>();
        Log("addLayerPlugin: " + name);
        CheckSetup();
        var template = Load(name);
        return LayerPluginTrans ? Place<T>(template, LayerPluginTrans, name) : null;
    }

    /// <summary>Builds the template under <paramref name="parent"/> and takes its <typeparamref name="T"/>; a template without one is dropped.</summary>
    static T? Place<T>(Template? template, Transform parent, string name) where T : class
    {
        if (template == null) return null;
        var go = EngineObject.Instantiate(template, parent);
        if (!go) return null;
        go.name = name;
        var component = go.GetComponent<T>();
        if (component == null)
        {
            Debug.LogError("==========>>>GUIManager: template " + template.Path + " has no " + typeof(T).Name);
            EngineObject.Destroy(go);
        }
        return component;
    }

    /// <summary>The template "Prefabs/" + <paramref name="name"/>.</summary>
    public static Template? Load(string name) => LoadTemplate("Prefabs/" + name);

    static Template? LoadTemplate(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null) Debug.LogError("load prefab error: " + path);
        return template;
    }

    public static string GetClassName<T>() => GetClassName(typeof(T));

    /// <summary>
    /// The name a screen class goes by in "Prefabs/…": the template it registers itself, so a class can be
    /// renamed without moving its resource path (and the snapshot's layer and dialog names stay put).
    /// </summary>
    public static string GetClassName(Type type)
    {
        if (_templateNames.TryGetValue(type, out string? known))
            return known;
        string name = type.Name;
        var paths = type.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
            .Select(m => System.Reflection.CustomAttributeExtensions.GetCustomAttribute<TemplateAttribute>(m)?.Path)
            .Where(p => p != null && p.StartsWith("Prefabs/", StringComparison.Ordinal))
            .Select(p => p!["Prefabs/".Length..])
            .ToList();
        if (paths.Count == 1 || (paths.Count > 1 && !paths.Contains(name)))
            name = paths[0];
        _templateNames[type] = name;
        return name;
    }

    static readonly Dictionary<Type, string> _templateNames = new();

    // One line per layer and dialog change: debug detail.
    public static void Log(string text) => Debug.LogVerbose("==========>>>GUIManager: " + text);
}
