using Engine.Core;
using Engine.UI;

namespace Game.Board;

/// <summary>The parts of one merge cell, kept so refilling a recycled row looks nothing up.</summary>
public class MergeCellView : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Image Icon = null!;
    public Text NumTxt = null!;
    public GameObject No = null!, Choose = null!, Num = null!, Arrow = null!;
}
