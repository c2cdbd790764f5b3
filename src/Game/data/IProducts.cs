/*
 * Keeps the board's products and creators beside two id lists, which are wrapped in DBList objects
 * that read, replace and save the underlying fields through delegates.
 */
namespace Game.Data;

/// <summary>The persistent fields of the board items record.</summary>
public class IProducts : DBRecord
{
    // Written only in one go by the board saver (forced saves), never field by field.
    [DBValue(DBStoreType.None, DBPutType.Remote)] public ProductDataDB products = new();
    [DBValue(DBStoreType.None, DBPutType.Remote)] public ProductCreatorDataDB creators = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public List<int> producterIds = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public List<int> createProductLines = new();

    protected bool initFLag;

    public readonly DBList<int> ProducterIds = new();
    public readonly DBList<int> CreateProductLines = new();

    public IProducts()
    {
        // The delegates look the field up at each call, so the wrappers follow the new lists that
        // InitData assigns.
        ProducterIds.Init(() => producterIds, v => producterIds = v, () => Save(nameof(producterIds), producterIds));
        CreateProductLines.Init(() => createProductLines, v => createProductLines = v, () => Save(nameof(createProductLines), createProductLines));
        InitData();
    }

    /// <summary>
    /// The constructor makes the first call, which creates everything. Later calls replace only the
    /// two id lists and leave products and creators as they are.
    /// </summary>
    public override void InitData()
    {
        if (!initFLag)
        {
            initFLag = true;
            products = new ProductDataDB();
            creators = new ProductCreatorDataDB();
        }
        producterIds = new List<int>();
        createProductLines = new List<int>();
    }

    /// <summary>
    /// Unlike a change through the lists, setting this or Creators only assigns the field; nothing
    /// is saved.
    /// </summary>
    public ProductDataDB Products { get => products; set => products = value; }
    public ProductCreatorDataDB Creators { get => creators; set => creators = value; }
}
