using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of today's store offers.</summary>
public class StoreRecordFields : RecordBase
{
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] public List<StoreOfferData> products = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] public int dayOfyear;

    public readonly RecordList<StoreOfferData> Products = new();

    public StoreRecordFields()
    {
        Products.Init(() => products, v => products = v, () => Save(nameof(products), products));
        InitData();
    }

    public override void InitData()
    {
        products = new List<StoreOfferData>();
        dayOfyear = 0;
    }

    public int DayOfyear { get => dayOfyear; set { dayOfyear = value; Save(nameof(dayOfyear), value); } }
}
