using Engine.UI;

namespace Game.Board;

/// <summary>Catches the pointer (wheel, drags) over an area without drawing anything.</summary>
public class RaycastArea : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
