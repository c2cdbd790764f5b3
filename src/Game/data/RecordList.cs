/*
 * Keeps no list of its own: each call asks the getter passed to Init for the list, changes it in
 * place, then runs the save callback.
 */
namespace Game.Data;

/// <summary>A view of a list field of a record that saves the field after each change (unless told not to).</summary>
public class RecordList<T>
{
    /// <summary>
    /// Before Init each call gets a new empty list, so an added value is lost.
    /// </summary>
    Func<List<T>> _func_get = () => new List<T>();
    Action<List<T>> _func_set = _ => { };
    Action _func_save = () => { };

    public void Init(Func<List<T>> func_get, Action<List<T>> func_set, Action func_save)
    {
        _func_get = func_get;
        _func_set = func_set;
        _func_save = func_save;
    }

    /// <summary>
    /// Edits made directly on the returned list do not trigger a save; call Save after them.
    /// </summary>
    public List<T> Get() => _func_get();

    public T this[int index]
    {
        get => _func_get()[index];
        set
        {
            _func_get()[index] = value;
            _func_save();
        }
    }

    public int Count => _func_get().Count;

    public void Save() => _func_save();

    /// <summary>
    /// With bsave false the change waits for Save or the next saving change, so a batch can be
    /// saved once.
    /// </summary>
    public void Add(T value, bool bsave = true)
    {
        _func_get().Add(value);
        if (bsave) _func_save();
    }

    /// <summary>
    /// Saves even when the value was not in the list.
    /// </summary>
    public void Remove(T value, bool bsave = true)
    {
        _func_get().Remove(value);
        if (bsave) _func_save();
    }

    public void RemoveAt(int index, bool bsave = true)
    {
        _func_get().RemoveAt(index);
        if (bsave) _func_save();
    }

    public void Clear(bool bsave = true)
    {
        _func_get().Clear();
        if (bsave) _func_save();
    }

    public bool Contains(T value) => _func_get().Contains(value);

    public override string ToString() => RecordJson.ToJson(_func_get());
}
