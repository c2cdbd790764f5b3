using System.Text.Json.Serialization;

namespace Game.Shell;

/// <summary>A state machine over registered states; a state's Check can refuse the change.</summary>
public class StateMachine<Entity, EnumState> where EnumState : struct, Enum
{
    [JsonPropertyName("owner")] public Entity Owner;
    [JsonPropertyName("currentState")] public BaseState<Entity>? CurrentState;
    [JsonPropertyName("previousState")] public BaseState<Entity>? PreviousState;
    [JsonPropertyName("globalState")] public BaseState<Entity>? GlobalState;
    [JsonPropertyName("states")] public Dictionary<EnumState, BaseState<Entity>> States;
    [JsonPropertyName("onSatateChange")] public Action<BaseState<Entity>>? OnSatateChange;

    public StateMachine(Entity owner)
    {
        this.Owner = owner;
        States = new Dictionary<EnumState, BaseState<Entity>>();
    }

    /// <summary>The first registration of a value stays.</summary>
    public void RegisterState(BaseState<Entity> state, EnumState es) => States.TryAdd(es, state);

    public bool ChangeStateEnum(EnumState es)
    {
        if (States.TryGetValue(es, out BaseState<Entity>? s))
            return ChangeState(s);
        Engine.Core.Debug.LogError("no contain EnumState: " + es);
        return false;
    }

    /// <summary>Changing to the current state runs its Exit and then its Enter.</summary>
    public virtual bool ChangeState(BaseState<Entity> newState)
    {
        if (newState == null || !newState.Check(Owner))
            return false;
        PreviousState = CurrentState;
        CurrentState?.Exit(Owner);
        CurrentState = newState;
        newState.Enter(Owner);
        OnSatateChange?.Invoke(newState);
        return true;
    }
}
