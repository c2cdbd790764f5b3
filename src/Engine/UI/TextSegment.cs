using Engine.Core;

namespace Engine.UI;

/// <summary>One drawable piece of a laid-out text: a colour run within a line, at its local bottom-left.</summary>
internal struct TextSegment
{
    public int start;
    public int length;
    public Vector2 position;
    public Color color;
    public bool hasColor;
}
