namespace Game.Shell;

/// <summary>A state machine over registered states; a state's Check can refuse the change.</summary>
public class StateMachine<Entity, EnumState> where EnumState : struct, Enum
{
    public Entity owner;
    public BaseState<Entity> currentState;
    public BaseState<Entity> previousState;
    public BaseState<Entity> globalState;
    public Dictionary<EnumState, BaseState<Entity>> states;
    public Action<BaseState<Entity>> onSatateChange;

    public StateMachine(Entity owner)
    {
        this.owner = owner;
        states = new Dictionary<EnumState, BaseState<Entity>>();
    }

    /// <summary>The first registration of a value stays.</summary>
    public void registerState(BaseState<Entity> state, EnumState es) => states.TryAdd(es, state);

    public bool changeStateEnum(EnumState es)
    {
        if (states.TryGetValue(es, out BaseState<Entity> s))
            return ChangeState(s);
        Engine.Debug.LogError("no contain EnumState: " + es);
        return false;
    }

    /// <summary>Changing to the current state runs its Exit and then its Enter.</summary>
    public virtual bool ChangeState(BaseState<Entity> newState)
    {
        if (newState == null || !newState.Check(owner))
            return false;
        previousState = currentState;
        currentState?.Exit(owner);
        currentState = newState;
        newState.Enter(owner);
        onSatateChange?.Invoke(newState);
        return true;
    }

    public bool RevertToPreviousState() => ChangeState(previousState);

    public void Update()
    {
        globalState?.Execute(owner);
        currentState?.Execute(owner);
    }

    /// <summary>Enters the current state again, not the new global one.</summary>
    public void SetGlobalState(BaseState<Entity> s)
    {
        globalState = s;
        currentState?.Enter(owner);
    }
}
