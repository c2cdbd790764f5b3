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
    public static string? OutputPath;

    /// <summary>The placement name of the advert on screen, or null; the boot fills it.</summary>
    public static Func<string> Advert = () => null;

    const float MinInterval = 0.5f;
    static BoardStateWriter _ins;
    string _last;
    float _sinceWrite = MinInterval;

    /// <summary>Makes the writer once a board exists and a path was given.</summary>
    public static void Ensure()
    {
        if (OutputPath == null || (_ins != null && _ins)) return;
        var go = new GameObject("BoardStateWriter");
        DontDestroyOnLoad(go);
        _ins = go.AddComponent<BoardStateWriter>();
    }

    protected override void LateUpdate()
    {
        _sinceWrite += Time.unscaledDeltaTime;
        if (_sinceWrite < MinInterval || !Settled()) return;
        WriteIfChanged();
    }

    protected override void OnApplicationQuit() => WriteIfChanged(force: true);

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    /// <summary>Nothing carried, moving or flying: what a snapshot shows will stay.</summary>
    public static bool Settled()
    {
        if (ItemDropTrigger.HasOneOperation || TopBar.PendingCount > 0) return false;
        ItemRegistry pm = MergeBoard.ProductManager;
        if (pm == null) return true;
        foreach (Item p in pm.Snapshot(_scratch))
            if (p.StateMove != ItemMoveState.Stop) return false;
        return true;
    }

    static readonly List<Item> _scratch = new(80);

    void WriteIfChanged(bool force = false)
    {
        if (OutputPath == null || MergeBoard.MapManager == null) return;
        string json = Snapshot();
        if (!force && json == _last) return;
        _last = json;
        _sinceWrite = 0;
        try
        {
            string dir = Path.GetDirectoryName(OutputPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = OutputPath + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, OutputPath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("state-out: " + e.Message);
        }
    }

    /// <summary>The snapshot text: window, level, wallet, the 63 cells with their window rectangles, bag, desk, selection, layer, pop-ups.</summary>
    public static string Snapshot()
    {
        var sb = new StringBuilder(8192);
        int w = Screen.width, h = Screen.height;
        sb.Append("{\"window\":[").Append(w).Append(',').Append(h).Append(']');
        sb.Append(",\"level\":").Append(Records.User?.Level ?? 0);
        sb.Append(",\"wallet\":{");
        sb.Append("\"gold\":").Append(Records.User?.GetItem(Goods.Gold) ?? 0);
        sb.Append(",\"gems\":").Append(Records.User?.GetItem(Goods.Gems) ?? 0);
        sb.Append(",\"stars\":").Append(Records.User?.GetItem(Goods.Star) ?? 0);
        sb.Append(",\"energy\":").Append(Records.User?.GetItem(Goods.Energy) ?? 0);
        sb.Append('}');
        sb.Append(",\"cells\":[");
        Tile[][] tiles = MergeBoard.MapManager?.Tiles;
        bool first = true;
        if (tiles != null)
            for (int r = 0; r < tiles.Length; r++)
                for (int c = 0; c < tiles[r].Length; c++)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Tile t = tiles[r][c];
                    Rect wr = t.Trans.WorldRect;
                    sb.Append("{\"row\":").Append(r).Append(",\"col\":").Append(c).Append(",\"rect\":[");
                    Num(sb, wr.xMin).Append(',');
                    Num(sb, h - wr.yMax).Append(',');
                    Num(sb, wr.width).Append(',');
                    Num(sb, wr.height).Append("],\"item\":");
                    Item(sb, t.Product);
                    sb.Append('}');
                }
        sb.Append(']');
        sb.Append(",\"bag\":[");
        Ids(sb, MergeBoard.ProductManager?.GetBagsProducts());
        sb.Append("],\"desk\":[");
        Ids(sb, MergeBoard.DeskContent?.DeskProducts);
        sb.Append(']');
        Item sel = MergeBoard.MapManager?.ChooseProduct;
        sb.Append(",\"selected\":");
        if (sel?.Tile != null) sb.Append('[').Append(sel.Tile.Row).Append(',').Append(sel.Tile.Col).Append(']');
        else sb.Append("null");
        sb.Append(",\"advert\":");
        if (Advert?.Invoke() is { } ad) Str(sb, ad);
        else sb.Append("null");
        sb.Append(",\"layer\":");
        Str(sb, Gui.SceneLayer ? Gui.GetClassName(Gui.SceneLayer.GetType()) : "");
        sb.Append(",\"pops\":[");
        bool firstPop = true;
        foreach (BasePop pop in Gui.PopLayers)
        {
            if (!pop || pop.IsClosed) continue;
            if (!firstPop) sb.Append(',');
            firstPop = false;
            Str(sb, Gui.GetClassName(pop.GetType()));
        }
        sb.Append("],\"lesson\":").Append(TutorialHooks.CurrentLessonId()?.ToString(CultureInfo.InvariantCulture) ?? "null");
        sb.Append('}');
        return sb.ToString();
    }

    static void Item(StringBuilder sb, Item p)
    {
        if (p == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append("{\"id\":").Append(p.Data.Id);
        sb.Append(",\"line\":").Append(p.Cfg.ProductLineID);
        sb.Append(",\"level\":").Append(p.Cfg.Level);
        sb.Append(",\"state\":");
        Str(sb, p.Data.State.ToString());
        sb.Append(",\"generator\":").Append(p.Creators != null ? "true" : "false");
        sb.Append('}');
    }

    static void Ids(StringBuilder sb, List<Item> list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].Data.Id);
        }
    }

    static StringBuilder Num(StringBuilder sb, float v) => sb.Append(MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture));

    static void Str(StringBuilder sb, string s)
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
