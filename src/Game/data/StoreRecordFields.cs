using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of today's store offers.</summary>
public class StoreRecordFields : RecordBase
{
#pragma warning disable IDE1006
    // The names are the save's keys and stay as they are. Not public: the game writes through the saving properties.
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<StoreOfferData> products = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int dayOfyear;
#pragma warning restore IDE1006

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
