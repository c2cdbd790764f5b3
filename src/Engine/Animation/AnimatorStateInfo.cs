namespace Engine.Animation;

/// <summary>The playing state: its name, how far it is (loops count on: 1.5 = half way through the second run) and its clip's length.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string? name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public bool IsName(string name) => _name != null && _name == name;
    public string? name => _name;
}
