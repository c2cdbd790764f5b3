/*
 * Builds the board screen that the board benchmarks step and draw. Build makes the canvas first,
 * then the panel under it, then a tile and an item for each cell, with Child placing every
 * rectangle. When motion is on, it finally picks the middle item for Dragged and starts the
 * looping tweens. An engine host must exist before Build is called, and other code finds objects
 * by the names given here.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>
/// A board-shaped screen: a panel with 9 × 7 cells, an icon item on every cell (a few icons shared, as on the
/// real board), level labels on some, one item dragged along a path every frame and 30 looping tweens.
/// </summary>
public static class BoardScene
{
    /// <summary>
    /// Build's layout, icon sharing and choice of tweened items all follow from these numbers.
    /// </summary>
    public const int Rows = 9, Columns = 7, Tweens = 30, Icons = 12;

    /// <summary>Moves its item along a loop every frame, as a finger dragging it would.</summary>
    public sealed class Dragged : MonoBehaviour
    {
        public Vector2 Centre;
        private float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            // The different rates trace a looping curve that stays within 260 units sideways and
            // 380 up or down of Centre.
            rectTransform.anchoredPosition = Centre + new Vector2(MathF.Cos(_t * 2f) * 260, MathF.Sin(_t * 3f) * 380);
        }
    }

    /// <summary>Builds the screen; <paramref name="icon"/> gives icon <c>k</c>'s texture.</summary>
    public static void Build(Func<int, Texture2D> icon, bool motion = true)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<GraphicRaycaster>();

        var board = Child("board", canvasGo.transform, new Vector2(0, -160), new Vector2(1040, 1340));
        var panel = board.gameObject.AddComponent<Shape>();
        panel.kind = Shape.Kind.RoundedRect;
        panel.cornerRadius = 40;
        panel.useGradient = true;
        panel.gradientTop = new Color(1f, 0.97f, 0.9f);
        panel.gradientBottom = new Color(0.97f, 0.9f, 0.8f);

        var sprites = new Sprite[Icons];
        // The icon callback runs once per icon, so cells with the same icon share one sprite and
        // texture.
        for (int k = 0; k < Icons; k++) sprites[k] = Sprite.Whole(icon(k));

        const float cell = 140, gap = 6;
        // Centres the grid on the panel. The pitch is 146, so the first cell sits at (-6 × 146 /
        // 2, -8 × 146 / 2) = (-438, -584) and the last at (438, 584).
        var origin = new Vector2(-(Columns - 1) * (cell + gap) / 2, -(Rows - 1) * (cell + gap) / 2);
        var items = new List<RectTransform>();
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var at = origin + new Vector2(c * (cell + gap), r * (cell + gap));
            var tile = Child($"tile{r}_{c}", board, at, new Vector2(cell, cell)).gameObject.AddComponent<Shape>();
            tile.kind = Shape.Kind.RoundedRect;
            tile.cornerRadius = 18;
            tile.color = (r + c) % 2 == 0 ? new Color(0.93f, 0.85f, 0.7f) : new Color(0.9f, 0.8f, 0.64f);

            var item = Child($"item{r}_{c}", board, at, new Vector2(cell - 16, cell - 16));
            // Icons repeat in reading order: row 2, column 0 is cell 14 and takes icon 14 % 12 =
            // 2.
            item.gameObject.AddComponent<Image>().sprite = sprites[(r * Columns + c) % Icons];
            // Every third cell gets a label, 21 of the 63, with a number from 1 to 9.
            if ((r * Columns + c) % 3 == 0)
            {
                var label = Child("lv", item, new Vector2(40, -44), new Vector2(50, 40)).gameObject.AddComponent<Text>();
                label.text = ((r + c) % 9 + 1).ToString(CultureInfo.InvariantCulture);
                label.fontSize = 30;
                label.alignment = TextAnchor.MiddleCenter;
            }
            items.Add(item);
        }

        if (!motion) return;
        // Index 63 / 2 = 31 is row 4, column 3, the centre cell.
        var dragged = items[Rows * Columns / 2];
        dragged.SetAsLastSibling();
        // Centre takes the item's position before any Update has moved it, so the path circles its
        // own cell.
        dragged.gameObject.AddComponent<Dragged>().Centre = dragged.anchoredPosition;
        for (int i = 0; i < Tweens; i++)
        {
            // The 30 tweens take the even indexes 0 to 58, so each has an item of its own and the
            // dragged one, at 31, keeps its scale.
            var t = items[(i * 2) % items.Count];
            if (t == dragged) t = items[(i * 2 + 1) % items.Count];
            // Durations cycle through 0.6 to 1.0 s, so the pulses drift out of step.
            t.DOScale(1.12f, 0.6f + (i % 5) * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    private static RectTransform Child(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).rectTransform;
        rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
