namespace Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A trigger was set (it is used up by the transition), or a bool is true.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
