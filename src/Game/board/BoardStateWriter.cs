using System.Globalization;
using System.Text;
using Engine;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The "--state-out" seam: a JSON snapshot of the play state, written atomically when the board has
/// settled after a change (at most twice a second) and at quit, so checks from outside can aim at cells.
/// </summary>
public class BoardStateWriter : MonoBehaviour
{
    /// <summary>Where to write; none means no snapshots (the normal game).</summary>
    public static string? path;

    /// <summary>The placement name of the advert on screen, or null; the boot fills it.</summary>
    public static Func<string> advert = () => null;

    const float MinInterval = 0.5f;
    static BoardStateWriter _ins;
    string _last;
    float _sinceWrite = MinInterval;

    /// <summary>Makes the writer once a board exists and a path was given.</summary>
    public static void ensure()
    {
        if (path == null || (_ins != null && _ins)) return;
        var go = new GameObject("BoardStateWriter");
        DontDestroyOnLoad(go);
        _ins = go.AddComponent<BoardStateWriter>();
    }

    protected override void LateUpdate()
    {
        _sinceWrite += Time.unscaledDeltaTime;
        if (_sinceWrite < MinInterval || !settled()) return;
        writeIfChanged();
    }

    protected override void OnApplicationQuit() => writeIfChanged(force: true);

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    /// <summary>Nothing carried, moving or flying: what a snapshot shows will stay.</summary>
    public static bool settled()
    {
        if (ProductMoveTrigger.hasOneOperation || TopBar.pendingCount > 0) return false;
        ProductManager pm = GBattle.productManager;
        if (pm == null) return true;
        foreach (Product p in pm.snapshot(_scratch))
            if (p.stateMove != ProductMoveState.Stop) return false;
        return true;
    }

    static readonly List<Product> _scratch = new(80);

    void writeIfChanged(bool force = false)
    {
        if (path == null || GBattle.mapManager == null) return;
        string json = snapshot();
        if (!force && json == _last) return;
        _last = json;
        _sinceWrite = 0;
        try
        {
            string dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("state-out: " + e.Message);
        }
    }

    /// <summary>The snapshot text: window, level, wallet, the 63 cells with their window rectangles, bag, desk, selection, layer, pop-ups.</summary>
    public static string snapshot()
    {
        var sb = new StringBuilder(8192);
        int w = Screen.width, h = Screen.height;
        sb.Append("{\"window\":[").Append(w).Append(',').Append(h).Append(']');
        sb.Append(",\"level\":").Append(DB.User?.Level ?? 0);
        sb.Append(",\"wallet\":{");
        sb.Append("\"gold\":").Append(DB.User?.getItem(MyItemType.Gold) ?? 0);
        sb.Append(",\"gems\":").Append(DB.User?.getItem(MyItemType.Gems) ?? 0);
        sb.Append(",\"stars\":").Append(DB.User?.getItem(MyItemType.Star) ?? 0);
        sb.Append(",\"energy\":").Append(DB.User?.getItem(MyItemType.Energy) ?? 0);
        sb.Append('}');
        sb.Append(",\"cells\":[");
        MapTile[][] tiles = GBattle.mapManager?.tiles;
        bool first = true;
        if (tiles != null)
            for (int r = 0; r < tiles.Length; r++)
                for (int c = 0; c < tiles[r].Length; c++)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    MapTile t = tiles[r][c];
                    Rect wr = t.trans.WorldRect;
                    sb.Append("{\"row\":").Append(r).Append(",\"col\":").Append(c).Append(",\"rect\":[");
                    num(sb, wr.xMin).Append(',');
                    num(sb, h - wr.yMax).Append(',');
                    num(sb, wr.width).Append(',');
                    num(sb, wr.height).Append("],\"item\":");
                    item(sb, t.product);
                    sb.Append('}');
                }
        sb.Append(']');
        sb.Append(",\"bag\":[");
        ids(sb, GBattle.productManager?.getBagsProducts());
        sb.Append("],\"desk\":[");
        ids(sb, GBattle.deskContent?.deskProducts);
        sb.Append(']');
        Product sel = GBattle.mapManager?.chooseProduct;
        sb.Append(",\"selected\":");
        if (sel?.tile != null) sb.Append('[').Append(sel.tile.row).Append(',').Append(sel.tile.col).Append(']');
        else sb.Append("null");
        sb.Append(",\"advert\":");
        if (advert?.Invoke() is { } ad) str(sb, ad);
        else sb.Append("null");
        sb.Append(",\"layer\":");
        str(sb, GUIManager.sceneLayer ? GUIManager.sceneLayer.GetType().Name : "");
        sb.Append(",\"pops\":[");
        bool firstPop = true;
        foreach (BasePop pop in GUIManager.popLayers)
        {
            if (!pop || pop.isClosed) continue;
            if (!firstPop) sb.Append(',');
            firstPop = false;
            str(sb, pop.GetType().Name);
        }
        sb.Append("],\"lesson\":").Append(TeacherHooks.currentLessonId()?.ToString(CultureInfo.InvariantCulture) ?? "null");
        sb.Append('}');
        return sb.ToString();
    }

    static void item(StringBuilder sb, Product p)
    {
        if (p == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append("{\"id\":").Append(p.data.id);
        sb.Append(",\"line\":").Append(p.cfg.productLineID);
        sb.Append(",\"level\":").Append(p.cfg.level);
        sb.Append(",\"state\":");
        str(sb, p.data.state.ToString());
        sb.Append(",\"generator\":").Append(p.creators != null ? "true" : "false");
        sb.Append('}');
    }

    static void ids(StringBuilder sb, List<Product> list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].data.id);
        }
    }

    static StringBuilder num(StringBuilder sb, float v) => sb.Append(MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture));

    static void str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char ch in s)
        {
            if (ch is '"' or '\\') sb.Append('\\');
            sb.Append(ch);
        }
        sb.Append('"');
    }
}
