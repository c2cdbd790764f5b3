using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A stored object tree ("prefab") written as code: <see cref="Instantiate"/> runs the builder.
/// While it builds, no lifecycle callback runs; Awake/OnEnable follow once the whole tree exists,
/// so builders can wire component fields first.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public string name { get; }
    public string Path { get; }

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        _build = build;
    }

    /// <summary>Builds the tree under <paramref name="parent"/> (or as a scene root). A builder that throws is logged and yields null.</summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        var host = EngineHost.RequireCurrent();
        var lc = host.Lifecycle;
        GameObject root;
        int mark = lc.BuildMark;
        lc.BuildDepth++;
        try
        {
            root = _build();
        }
        catch (Exception e)
        {
            lc.BuildDepth--;
            Debug.LogError($"Template '{Path}' failed to build: {e.Message}");
            Debug.LogException(e);
            lc.AbandonBuild(mark);
            return null;
        }
        lc.BuildDepth--;
        if (root == null) { lc.AbandonBuild(mark); return null; }
        lc.FinishBuild(root, parent);
        return root;
    }

    /// <summary>Builds the tree and returns its component of type <typeparamref name="T"/>.</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent)?.GetComponent<T>();
}

/// <summary>
/// Marks a static method returning <see cref="GameObject"/> as the builder of a template.
/// <see cref="Resources.RegisterTemplates"/> finds them, so each template lives next to its class.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute : Attribute
{
    public string Path { get; }
    public TemplateAttribute(string path) => Path = path;
}
