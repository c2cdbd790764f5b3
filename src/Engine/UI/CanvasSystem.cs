using Engine.Assets;
using Engine.Backend;
using Engine.Core;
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
    internal static IReadOnlyList<Rect> Clips => s_clips;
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
        s_orderChanged = true;
        s_painted.Clear();
    }

    internal static void MarkOrderDirty(object? source = null) { s_orderDirty = true; Redraw.s_pending = true; FrameTrace.NoteTreeChange(source); }
    internal static void MarkLayoutDirty() { s_layoutDirty = true; Redraw.s_pending = true; }

    internal static void Register(Canvas c) { if (!s_canvases.Contains(c)) s_canvases.Add(c); MarkOrderDirty(c); }
    internal static void Unregister(Canvas c) { s_canvases.Remove(c); MarkOrderDirty(c); }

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
        if (s_screenW != Screen.width || s_screenH != Screen.height) Redraw.RequestFull("the window size changed");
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

    // What a moved clip uncovers or hides shows as its graphics' footprints changing (see Damage).
    private static void RefitClips()
    {
        for (int i = 0; i < s_clipSources.Count; i++)
        {
            var (mask, parent) = s_clipSources[i];
            var r = mask.canvasRect;
            if (parent >= 0) r = s_clips[parent].Intersect(r);
            s_clips[i] = r;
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
        // Graphics that left or joined, or moved over or under others, are found by the next damage pass.
        s_orderChanged = true;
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

    // The draw order changed since the last damage pass; the graphics it held then, to find those that left.
    private static bool s_orderChanged = true;
    private static readonly List<Graphic> s_painted = new(256);
    private static int s_pass;
    // Scratch of the longest run of graphics that kept their order (patience sort).
    private static int[] s_keys = new int[256], s_tails = new int[256], s_links = new int[256], s_at = new int[256];

    /// <summary>
    /// Brings every graphic's footprint in the kept picture up to date and gathers into <paramref name="region"/>
    /// the old and new footprints of those whose drawing changed: moved, recoloured, rebuilt, shown, hidden,
    /// destroyed, clipped differently, or moved over or under another graphic. Footprints are the drawn bounds cut
    /// by the graphic's clip. Runs on every drawn frame, whole ones too, so the footprints stay those of the picture.
    /// </summary>
    internal static void Damage(DamageRegion region)
    {
        Layout();
        FrameTrace.BeginDamage();
        int pass = ++s_pass;
        s_changes.Clear();
        s_covers.Clear();
        if (s_orderChanged) FindOrderChanges(region);
        float big = Screen.width * (float)Screen.height / 8;
        // Only when pictures arrived since the last pass: each graphic then checks its own.
        bool arrivals = s_arrivalsSeen != Texture2D.s_arrivals;
        s_arrivalsSeen = Texture2D.s_arrivals;

        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            var g = e.graphic;
            g._paintPass = pass;
            g._paintDepth = i;
            bool moved = g._moved;
            g._moved = false;
            bool drawable = e.draw && e.alpha > 0 && !g.IsDestroyed && g.isActiveAndEnabled;
            Rect foot = default;
            bool changed = false, visible = false;
            if (drawable)
            {
                changed = g.Prepare(e.alpha);
                if (arrivals && g.TextureArrived()) changed = true;
                if (g._hasDrawnBounds)
                {
                    foot = e.clip >= 0 ? g._drawnBounds.Intersect(s_clips[e.clip]) : g._drawnBounds;
                    visible = foot.width > 0 && foot.height > 0;
                }
                // A large opaque panel: changes under it (in draw order) that it covers need no redraw.
                if (visible && !moved && foot.width * foot.height >= big && g.OpaqueWorldArea(e.alpha, out var cover))
                {
                    if (e.clip >= 0) cover = cover.Intersect(s_clips[e.clip]);
                    if (cover.width > 0 && cover.height > 0) s_covers.Add((cover, i));
                }
            }
            if (visible == g._shown && (!visible || (!changed && !moved && foot == g._shownRect))) continue;
            // Moved over or under others: what covers it now may not have covered it before.
            int below = moved ? int.MaxValue : i;
            if (g._shown) s_changes.Add((g._shownRect, below, g));
            if (visible) s_changes.Add((foot, below, g));
            g._shown = visible;
            g._shownRect = foot;
        }

        for (int k = 0; k < s_changes.Count; k++)
        {
            var (rect, index, g) = s_changes[k];
            if (Covered(rect, index)) { HiddenChanges++; continue; }
            region.Add(rect);
            FrameTrace.NoteChanged(g, rect.width * rect.height);
        }
    }

    /// <summary>Footprints left out of the damage because an opaque panel above covers them (tests).</summary>
    internal static long HiddenChanges;

    private static int s_arrivalsSeen;

    // Footprints of this pass's changes, each with its graphic's place in the order (MaxValue: not to be hidden).
    private static readonly List<(Rect rect, int index, Graphic graphic)> s_changes = new(64);
    // Opaque areas of large panels, with their places in the order.
    private static readonly List<(Rect rect, int index)> s_covers = new(8);

    /// <summary>A panel drawn later paints every pixel of <paramref name="r"/> opaque: a change there cannot show.</summary>
    private static bool Covered(Rect r, int index)
    {
        for (int i = 0; i < s_covers.Count; i++)
        {
            var (c, at) = s_covers[i];
            if (at > index && c.xMin <= r.xMin && c.yMin <= r.yMin && c.xMax >= r.xMax && c.yMax >= r.yMax) return true;
        }
        return false;
    }

    /// <summary>
    /// After the draw order changed: graphics that were in the picture and are in the order no more are taken out,
    /// and those that moved over or under others (the ones outside the longest run that kept its order) are marked.
    /// </summary>
    private static void FindOrderChanges(DamageRegion region)
    {
        s_orderChanged = false;
        int last = s_pass - 1;
        for (int i = 0; i < s_painted.Count; i++)
        {
            var g = s_painted[i];
            if (g._depth >= 0 || !g._shown) continue;
            region.Add(g._shownRect);
            FrameTrace.NoteChanged(g, g._shownRect.width * g._shownRect.height);
            g._shown = false;
        }
        s_painted.Clear();

        int n = 0;
        if (s_keys.Length < s_entries.Count)
        {
            int size = Math.Max(s_entries.Count, s_keys.Length * 2);
            s_keys = new int[size]; s_tails = new int[size]; s_links = new int[size]; s_at = new int[size];
        }
        for (int i = 0; i < s_entries.Count; i++)
        {
            var g = s_entries[i].graphic;
            s_painted.Add(g);
            // Only graphics of the last pass have a place to compare; new ones show up as newly visible.
            if (g._paintPass != last || !g._shown) continue;
            s_keys[n] = g._paintDepth;
            s_at[n] = i;
            n++;
        }
        // Longest strictly increasing run of old places, in new order; everything off it moved relative to it.
        int length = 0;
        for (int k = 0; k < n; k++)
        {
            int lo = 0, hi = length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (s_keys[s_tails[mid]] < s_keys[k]) lo = mid + 1; else hi = mid;
            }
            s_links[k] = lo > 0 ? s_tails[lo - 1] : -1;
            s_tails[lo] = k;
            if (lo == length) length++;
        }
        if (length == n) return;
        for (int k = 0; k < n; k++) s_entries[s_at[k]].graphic._moved = true;
        for (int k = length > 0 ? s_tails[length - 1] : -1; k >= 0; k = s_links[k]) s_entries[s_at[k]].graphic._moved = false;
    }

    /// <summary>
    /// Draws every graphic, or with <paramref name="damage"/> each rectangle in turn with only the graphics whose
    /// footprint reaches into it, clipped to it.
    /// </summary>
    internal static void Draw(IRenderer renderer, ReadOnlySpan<Rect> damage = default, bool partial = false)
    {
        Layout();
        if (!partial) { DrawPass(renderer, null); return; }
        for (int i = 0; i < damage.Length; i++)
        {
            renderer.PushClip(damage[i]);
            DrawPass(renderer, damage[i]);
            renderer.PopClip();
        }
    }

    private static void DrawPass(IRenderer renderer, Rect? area)
    {
        int clip = -1;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.draw || e.alpha <= 0) continue;
            var g = e.graphic;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (area is Rect d && (!g._shown || !g._shownRect.Overlaps(d))) continue;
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
