namespace Game.Data;

/// <summary>The persistent fields of the board items record.</summary>
public class ItemsRecordFields : RecordBase
{
#pragma warning disable IDE1006
    // The names are the save's keys and stay as they are. Not public: the game writes through the saving properties.
    // Written only in one go by the board saver (forced saves), never field by field.
    [RecordValue(RecordStoreType.None, RecordPutType.Remote)] protected ItemDataColumns products = new();
    [RecordValue(RecordStoreType.None, RecordPutType.Remote)] protected GeneratorDataColumns creators = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<int> producterIds = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<int> createProductLines = new();
#pragma warning restore IDE1006

    protected bool InitFLag;

    public readonly RecordList<int> ProducterIds = new();
    public readonly RecordList<int> CreateProductLines = new();

    public ItemsRecordFields()
    {
        ProducterIds.Init(() => producterIds, v => producterIds = v, () => Save(nameof(producterIds), producterIds));
        CreateProductLines.Init(() => createProductLines, v => createProductLines = v, () => Save(nameof(createProductLines), createProductLines));
        InitData();
    }

    public override void InitData()
    {
        if (!InitFLag)
        {
            InitFLag = true;
            products = new ItemDataColumns();
            creators = new GeneratorDataColumns();
        }
        producterIds = new List<int>();
        createProductLines = new List<int>();
    }

    public ItemDataColumns Products { get => products; set => products = value; }
    public GeneratorDataColumns Creators { get => creators; set => creators = value; }
}
