using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>The cell of a product in the merge info and the merge chart: icon or "no" placeholder, highlight, arrow.</summary>
public static class MergeCells
{
    public const float Cell = 100, Gap = 22;

    /// <summary>A cell with children "icon", "no" (an undiscovered product), "choose", "num" and "arrow".</summary>
    public static MergeCellView Build(RectTransform parent, string name)
    {
        var cell = Ui.Child(name, parent, Vector2.Zero, new Vector2(Cell, Cell));
        var view = cell.AddComponent<MergeCellView>();
        Ui.Rounded(Ui.Stretch("bg", cell.rectTransform), 22, new Color(1, 1, 1, 0.7f));
        var choose = Ui.Rounded(Ui.Stretch("choose", cell.rectTransform), 22, new Color(1f, 0.9f, 0.45f, 0.35f));
        choose.outlineWidth = 5;
        choose.outlineColor = Color.FromBytes(255, 190, 40);
        view.Choose = choose.gameObject;
        view.Icon = Ui.Icon(Ui.Child("icon", cell.rectTransform, new Vector2(0, 4), new Vector2(Cell - 16, Cell - 16)), "Textures/ProductIcon/1001");
        var no = Ui.Child("no", cell.rectTransform, Vector2.Zero, new Vector2(Cell - 14, Cell - 14));
        Ui.Rounded(no, 18, new Color(0.55f, 0.47f, 0.4f, 0.45f));
        Ui.Label(Ui.Stretch("q", no.rectTransform), "?", 52, Color.white);
        view.No = no;
        var num = Ui.Child("num", cell.rectTransform, new Vector2(-Cell / 2 + 16, -Cell / 2 + 16), new Vector2(34, 34));
        Ui.Disc(num, new Color(0.27f, 0.16f, 0.09f, 0.8f));
        view.NumTxt = Ui.Label(Ui.Stretch("n", num.rectTransform), "", 22, Color.white);
        view.Num = num;
        // A drawn chevron: the font has no arrow glyph.
        var arrow = Ui.Child("arrow", cell.rectTransform, new Vector2(Cell / 2 + Gap / 2, 0), new Vector2(Gap, 30));
        foreach (float turn in new[] { -40f, 40f })
        {
            var bar = Ui.Child("bar", arrow.rectTransform, new Vector2(0, turn > 0 ? 5 : -5), new Vector2(16, 6));
            Ui.Rounded(bar, 3, UiPalette.BrownSoft);
            bar.rectTransform.localEulerAngles = new Vector3(0, 0, -turn);
        }
        view.Arrow = arrow;
        return view;
    }

    public static void Fill(MergeCellView cell, int productId, bool discovered, bool chosen, int number, bool arrow)
    {
        cell.Icon.sprite = ItemView.GetProductIcon(productId);
        SetActive(cell.Icon.gameObject, discovered);
        SetActive(cell.No, !discovered);
        SetActive(cell.Choose, chosen);
        SetActive(cell.Num, number > 0);
        if (number > 0) cell.NumTxt.text = NumberText(number);
        SetActive(cell.Arrow, arrow);
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go.activeSelf != on) go.SetActive(on);
    }

    static readonly string[] _numbers = new string[64];

    // Rows rebind while the chart scrolls: the position labels are made once.
    static string NumberText(int n) =>
        n < _numbers.Length ? _numbers[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Centre of cell <paramref name="i"/> in a block of rows of 5, cells from the top left.</summary>
    public static Vector2 GridPos(int i, float width, float top)
    {
        int row = i / 5, col = i % 5;
        float x = -width / 2 + Cell / 2 + col * (Cell + Gap);
        return new Vector2(x, top - Cell / 2 - row * (Cell + 10));
    }

    /// <summary>Centre of cell <paramref name="i"/> of <paramref name="n"/> in one centred row.</summary>
    public static Vector2 RowPos(int i, int n, float y)
    {
        float w = n * Cell + (n - 1) * Gap;
        return new Vector2(-w / 2 + Cell / 2 + i * (Cell + Gap), y);
    }
}
