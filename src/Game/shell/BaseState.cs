namespace Game.Shell;

/// <summary>One state of a <see cref="StateMachine{Entity, EnumState}"/>.</summary>
public abstract class BaseState<Entity>
{
    /// <summary>The state's enum value.</summary>
    public abstract int State();

    public virtual string StateStr() => GetType().Name;

    /// <summary>Whether the machine may enter this state.</summary>
    public virtual bool Check(Entity entity) => true;

    public virtual void Enter(Entity entity)
    {
    }

    public virtual void Execute(Entity entity)
    {
    }

    public virtual void Exit(Entity entity)
    {
    }
}
