using System.Numerics;

namespace Game.Config;

/// <summary>One tutorial lesson.</summary>
public class cf_teacher
{
    public int id;
    public int type;
    public string _desc = "";
    public int paramId;
    public int targetId;
    public string msg = "";
    public Vector2 msgPos;
    /// <summary>In hundredths of a unit; divide by 100 before use.</summary>
    public Vector3 handOffset;
}
