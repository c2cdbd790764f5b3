using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Lays out and draws every canvas. Layout runs in named phases — root canvases (scalers), content sizes
/// (deepest first), layout groups (outermost first), draw order — and only when something changed: a
/// transform, a graphic or group switched, a text or layout property. The draw order is a flat list of
/// graphics, root canvases and override canvases in sorting order, children after parents in sibling
/// order; the ray-cast walks the same list backwards, so what draws on top is hit first.
/// </summary>
internal static partial class CanvasSystem
{
    private static readonly List<Canvas> s_canvases = new(16);
    private static readonly List<Canvas> s_batches = new(16);
    private static readonly List<DrawEntry> s_entries = new(256);
    private static readonly List<Rect> s_clips = new(8);
    // Which mask made each clip and the clip it lies in, so movement refits the rectangles without a rebuild.
    private static readonly List<(RectMask2D mask, int parent)> s_clipSources = new(8);
    private static readonly List<Component> s_layoutScratch = new(16);

    private static bool s_orderDirty = true;
    private static bool s_layoutDirty = true;
    private static int s_builtVersion = -1;
    private static int s_screenW, s_screenH;

    internal static int EntryCount => s_entries.Count;
    internal static IReadOnlyList<DrawEntry> Entries => s_entries;

    internal static void Reset()
    {
        s_canvases.Clear();
        s_batches.Clear();
        s_entries.Clear();
        s_clips.Clear();
        s_clipSources.Clear();
        LayoutRegistry.Clear();
        Text.ResetSizeScale();
        s_orderDirty = s_layoutDirty = true;
        s_builtVersion = -1;
        s_screenW = s_screenH = 0;
    }

    internal static void MarkOrderDirty() { s_orderDirty = true; Redraw.s_pending = true; }
    internal static void MarkLayoutDirty() { s_layoutDirty = true; Redraw.s_pending = true; }

    internal static void Register(Canvas c) { if (!s_canvases.Contains(c)) s_canvases.Add(c); MarkOrderDirty(); }
    internal static void Unregister(Canvas c) { s_canvases.Remove(c); MarkOrderDirty(); }

    /// <summary>How many times the draw order was rebuilt (tests check that movement does not rebuild it).</summary>
    internal static int OrderBuilds { get; private set; }

    private static bool UpToDate =>
        !s_orderDirty && !s_layoutDirty && s_builtVersion == Transform.s_version && s_screenW == Screen.width && s_screenH == Screen.height;

    /// <summary>
    /// Brings sizes, positions and the draw order up to date (a no-op when nothing changed). Movement reruns
    /// the layout controllers and refits the clips; the draw order is rebuilt only when the tree, activation
    /// or sorting changed.
    /// </summary>
    internal static void Layout(bool force = false)
    {
        if (!force && UpToDate) return;
        if (s_screenW != Screen.width || s_screenH != Screen.height) Redraw.RequestFull();
        s_screenW = Screen.width;
        s_screenH = Screen.height;
        try
        {
            DriveRootCanvases();
            LayoutRegistry.Run();
            if (s_orderDirty || force) RebuildOrder();
            else RefitClips();
        }
        catch (Exception e) { Debug.LogException(e); }
        s_orderDirty = false;
        s_layoutDirty = false;
        s_builtVersion = Transform.s_version;
    }

    private static void RefitClips()
    {
        for (int i = 0; i < s_clipSources.Count; i++)
        {
            var (mask, parent) = s_clipSources[i];
            var r = mask.canvasRect;
            if (parent >= 0) r = s_clips[parent].Intersect(r);
            if (s_clips[i] == r) continue;
            s_clips[i] = r;
            Redraw.RequestFull(); // what a clip uncovers or hides is not any one graphic's change
        }
    }

    // ---- phase 1: root canvases ------------------------------------------

    private static void DriveRootCanvases()
    {
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var scaler = c.gameObject.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.enabled) scaler.Apply(s_screenW, s_screenH);
            else { c.scaleFactor = 1; DriveRoot(c.rectTransform, s_screenW, s_screenH, 1); }
        }
    }

    /// <summary>Root rectangle = screen / scale, scaled back up and centred on the window.</summary>
    internal static void DriveRoot(RectTransform rt, int screenW, int screenH, float scale)
    {
        if (scale <= 0) scale = 1;
        var size = new Vector2(screenW / scale, screenH / scale);
        if (rt.parent == null)
        {
            rt.SetRootSize(size);
        }
        else
        {
            var half = new Vector2(0.5f, 0.5f);
            if (rt.anchorMin != half) rt.anchorMin = half;
            if (rt.anchorMax != half) rt.anchorMax = half;
            if (rt.sizeDelta != size) rt.sizeDelta = size;
        }
        var ls = rt.parent == null ? new Vector3(scale, scale, 1) : new Vector3(scale / Nz(rt.parent.lossyScale.X), scale / Nz(rt.parent.lossyScale.Y), 1);
        if (rt.localScale != ls) rt.localScale = ls;
        var centre = new Vector2(screenW * 0.5f, screenH * 0.5f) - (new Vector2(0.5f, 0.5f) - rt.pivot) * size * scale;
        var p = rt.position;
        if (MathF.Abs(p.X - centre.X) > 1e-3f || MathF.Abs(p.Y - centre.Y) > 1e-3f) rt.position = new Vector3(centre.X, centre.Y, p.Z);
    }

    private static float Nz(float v) => v == 0 ? 1 : v;

    // ---- phase 3: draw order -----------------------------------------------

    private static void RebuildOrder()
    {
        OrderBuilds++;
        Redraw.RequestFull(); // graphics may have left or joined
        for (int i = 0; i < s_entries.Count; i++) s_entries[i].graphic._depth = -1;
        s_entries.Clear();
        s_clips.Clear();
        s_clipSources.Clear();
        s_batches.Clear();
        var host = EngineHost.Current;
        if (host == null) return;
        if (host.Scenes.Active != null) CollectBatches(host.Scenes.Active);
        CollectBatches(host.Scenes.Persistent);

        // Stable insertion sort: equal orders keep tree order.
        for (int i = 1; i < s_batches.Count; i++)
        {
            var c = s_batches[i];
            int j = i - 1;
            while (j >= 0 && s_batches[j].sortingOrder > c.sortingOrder) { s_batches[j + 1] = s_batches[j]; j--; }
            s_batches[j + 1] = c;
        }

        for (int i = 0; i < s_batches.Count; i++)
        {
            var c = s_batches[i];
            var inherited = GroupState.Above(c.transform.parent);
            Walk(c.transform, c, c.sortingOrder, inherited, -1, HasRaycaster(c), root: true);
        }
    }

    private static void CollectBatches(Scene scene)
    {
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++) CollectBatches(roots[i], insideCanvas: false);
    }

    private static void CollectBatches(Transform t, bool insideCanvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var c = go.GetComponent<Canvas>();
        if (c != null && c.isActiveAndEnabled)
        {
            if (!insideCanvas || c.overrideSorting) s_batches.Add(c);
            insideCanvas = true;
        }
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) CollectBatches(kids[i], insideCanvas);
    }

    private static bool HasRaycaster(Canvas c)
    {
        var r = c.gameObject.GetComponent<GraphicRaycaster>();
        return r != null && r.isActiveAndEnabled;
    }

    private static void Walk(Transform t, Canvas batch, int order, GroupState groups, int clip, bool raycastable, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;

        if (!root)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Canvas nc || !nc.isActiveAndEnabled) continue;
                if (nc.overrideSorting) return; // drawn in its own turn
                // An inline canvas without its own ray-caster is hit through its parent's.
                raycastable = raycastable || HasRaycaster(nc);
            }
        }

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled) groups = groups.With(g);

        int childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
            {
                bool hidden = false;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Mask { showMaskGraphic: false } m && m.isActiveAndEnabled) hidden = true;
                gr._depth = s_entries.Count;
                s_entries.Add(new DrawEntry
                {
                    graphic = gr, canvas = batch, sortingOrder = order, clip = clip, alpha = groups.alpha,
                    blocksRaycasts = groups.blocksRaycasts, interactable = groups.interactable,
                    raycastable = raycastable, draw = !hidden,
                });
            }
            else if (comps[i] is RectMask2D mask && mask.isActiveAndEnabled)
            {
                var r = mask.canvasRect;
                if (childClip >= 0) r = s_clips[childClip].Intersect(r);
                s_clips.Add(r);
                s_clipSources.Add((mask, childClip));
                childClip = s_clips.Count - 1;
            }
        }

        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], batch, order, groups, childClip, raycastable, root: false);
    }

    // ---- drawing ---------------------------------------------------------------

    /// <summary>
    /// The part of the window that differs from the last prepared frame: the old and new bounds of every graphic
    /// whose drawing changed. Empty when nothing drawn changed. Only valid when no whole redraw is due.
    /// </summary>
    internal static Rect Damage()
    {
        Layout();
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.draw || e.alpha <= 0) continue;
            var g = e.graphic;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            bool had = g._hasDrawnBounds;
            var old = g._drawnBounds;
            if (!g.Prepare(e.alpha)) continue;
            if (had) Grow(old);
            if (g._hasDrawnBounds) Grow(g._drawnBounds);
        }
        return any ? Rect.MinMaxRect(x0, y0, x1, y1) : default;

        void Grow(Rect r)
        {
            if (!any) { x0 = r.xMin; y0 = r.yMin; x1 = r.xMax; y1 = r.yMax; any = true; return; }
            x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin);
            x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
    }

    /// <summary>Draws every graphic, or with <paramref name="damage"/> only those that reach into it (the renderer clips to it).</summary>
    internal static void Draw(IRenderer renderer, Rect? damage = null)
    {
        Layout();
        int clip = -1;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.draw || e.alpha <= 0) continue;
            var g = e.graphic;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (damage is Rect d && (!g._hasDrawnBounds || !g._drawnBounds.Overlaps(d))) continue;
            if (e.clip != clip)
            {
                if (clip >= 0) renderer.PopClip();
                if (e.clip >= 0) renderer.PushClip(s_clips[e.clip]);
                clip = e.clip;
            }
            if (e.clip >= 0 && s_clips[e.clip].width <= 0) continue;
            try { g.Draw(renderer, e.alpha); } catch (Exception ex) { Debug.LogException(ex); }
        }
        if (clip >= 0) renderer.PopClip();
    }

    // ---- ray-cast ------------------------------------------------------------

    /// <summary>Graphics under a window point, topmost first.</summary>
    internal static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Layout();
        for (int i = s_entries.Count - 1; i >= 0; i--)
        {
            var e = s_entries[i];
            var g = e.graphic;
            if (!e.raycastable || !e.blocksRaycasts || !g.raycastTarget) continue;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (e.clip >= 0 && !Inside(s_clips[e.clip], screenPoint)) continue;
            if (!g.rectTransform.ContainsWorldPoint(screenPoint)) continue;
            if (!g.Raycast(screenPoint)) continue;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject, graphic = g, canvas = e.canvas, sortingOrder = e.sortingOrder, depth = i,
                worldPosition = new Vector3(screenPoint.X, screenPoint.Y, 0), screenPosition = screenPoint, index = results.Count,
            });
        }
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>The canvas-group state (alpha, blocks, interactable) a graphic was last laid out with.</summary>
    internal static bool TryGetEntry(Graphic g, out DrawEntry entry)
    {
        Layout();
        int d = g._depth;
        if (d >= 0 && d < s_entries.Count && s_entries[d].graphic == g) { entry = s_entries[d]; return true; }
        entry = default;
        return false;
    }
}
