using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Places every screen: one full-screen layer, plug-ins above it, bottom panels, and dialogs on top,
/// each in its own UI node under the scene's "Canvas". All state is static and is reset when the
/// node goes with its scene, so each scene starts without a current layer.
/// </summary>
public partial class GUIManager : MonoBehaviour
{
    public static GUIManager ins;
    public static RectTransform _LayerTrans;
    public static RectTransform _LayerPluginTrans;
    public static RectTransform _LayerBottomTrans;
    public static RectTransform _PopTrans;
    public static BaseLayer sceneLayer;
    public static List<BasePop> popLayers = new();
    public static List<BasePop> autoPopLayers = new();
    public static bool initFlag;
    public static bool isCanAutoPop = true;
    public static bool isCanAutoPopGuide = true;
    public static Engine.AsyncOperation sceneAsync;

    /// <summary>createTrans' "no canvas of its own".</summary>
    public const int NoSortLayer = -3;

    /// <summary>A fresh process: no nodes, no layer, empty lists, both auto-pop switches on.</summary>
    public static void Reset()
    {
        clearSceneState();
        isCanAutoPop = true;
        isCanAutoPopGuide = true;
        onBack = null;
        DesktopKeys.Reset();
        sceneAsync = null;
    }

    static void clearSceneState()
    {
        ins = null;
        _LayerTrans = null;
        _LayerPluginTrans = null;
        _LayerBottomTrans = null;
        _PopTrans = null;
        sceneLayer = null;
        popLayers.Clear();
        autoPopLayers.Clear();
        initFlag = false;
    }

    /// <summary>Creates the four UI nodes under the scene's "Canvas", once per scene.</summary>
    public static void checkSetup()
    {
        if (initFlag) return;
        var canvasObj = GameObject.Find("Canvas");
        if (!canvasObj) return;
        var root = createTrans("GUIManager", canvasObj.rectTransform);
        ins = root.gameObject.AddComponent<GUIManager>();
        _LayerTrans = createTrans("layer", root);
        _LayerPluginTrans = createTrans("layerPlugin", root, 10);
        _LayerBottomTrans = createTrans("layerBottom", root, 20);
        _PopTrans = createTrans("pop", root, 30);
        initFlag = true;
    }

    protected override void OnDestroy()
    {
        if (ins == this) clearSceneState();
    }

    /// <summary>Esc with no dialog open: the current screen's way back (never a way out of the game).</summary>
    public static Action onBack;

    protected override void Update()
    {
        DesktopKeys.update();
        if (!Input.GetKeyDown(KeyCode.Escape) || !isCanAutoPopGuide || AdHooks.isAdvertShowing()) return;
        var newest = newestOpenPop();
        if (newest) newest.close();
        else onBack?.Invoke();
    }

    public static T changeLayer<T>(bool mask = true, Action closeAction = null, Action newOpenCall = null) where T : BaseLayer
    {
        checkSetup();
        string name = getClassName<T>();
        if (sceneLayer && getClassName(sceneLayer.GetType()) == name) return sceneLayer as T;

        Log("changeLayer: " + name);
        var template = Load(name);
        if (!_LayerTrans) return null;
        var layer = place<T>(template, _LayerTrans, name);
        if (!layer) return null;
        if (closeAction != null) layer.onCloseAction += closeAction;

        if (!sceneLayer)
        {
            sceneLayer = layer;
            layer.open(newOpenCall);
            return layer;
        }

        void swap()
        {
            // The layer current at swap time: an earlier masked swap may have replaced it meanwhile.
            var old = sceneLayer;
            if (old && old != layer) old.close(null);
            if (!layer) return;
            layer.gameObject.SetActive(true);
            sceneLayer = layer;
            layer.open(newOpenCall);
        }

        if (mask)
        {
            layer.gameObject.SetActive(false);
            MaskLoading.showAndHide(0.45f, swap, null);
        }
        else swap();
        return layer;
    }

    public static T addLayerPlugin<T>() where T : Component
    {
        string name = getClassName<T>();
        Log("addLayerPlugin: " + name);
        checkSetup();
        var template = Load(name);
        return _LayerPluginTrans ? place<T>(template, _LayerPluginTrans, name) : null;
    }

    public static T addLayerBottom<T>() where T : Component
    {
        string name = getClassName<T>();
        Log("addLayerBottom: " + name);
        checkSetup();
        var template = Load(name);
        return _LayerBottomTrans ? place<T>(template, _LayerBottomTrans, name) : null;
    }

    /// <summary>Builds the template under <paramref name="parent"/> and takes its <typeparamref name="T"/>; a template without one is dropped.</summary>
    static T place<T>(Template template, Transform parent, string name) where T : class
    {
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
    public static Template Load(string name) => loadTemplate("Prefabs/" + name);

    static Template loadTemplate(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null) Debug.LogError("load prefab error: " + path);
        return template;
    }

    public static string getClassName<T>() => getClassName(typeof(T));

    public static string getClassName(Type type)
    {
        string full = type.FullName ?? type.Name;
        int dot = full.LastIndexOf('.');
        return dot >= 0 ? full[(dot + 1)..] : full;
    }

    public static void Log(string text) => Debug.Log("==========>>>GUIManager: " + text);
}
