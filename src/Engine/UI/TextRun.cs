using Engine.Core;

namespace Engine.UI;

/// <summary>A stretch of plain text drawn in one colour.</summary>
internal struct TextRun
{
    public int start;
    public int length;
    public Color color;
    public bool hasColor;
}
