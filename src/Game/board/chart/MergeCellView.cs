using Engine;
using Engine.UI;

namespace Game.Board;

/// <summary>The parts of one merge cell, kept so refilling a recycled row looks nothing up.</summary>
public class MergeCellView : MonoBehaviour
{
    public Image Icon;
    public Text NumTxt;
    public GameObject No, Choose, Num, Arrow;
}
