namespace Game.Data;

/// <summary>The five player records, created once at boot after the constants are loaded.</summary>
public static class DB
{
    public static Products Products = null!;
    public static User User = null!;
    public static Battle Battle = null!;
    public static Ancient Ancient = null!;
    public static StoreProduct StoreProduct = null!;

    /// <summary>Creates the records with their defaults; <see cref="DataManager.LoadData"/> reads them back.</summary>
    public static void Init()
    {
        DataManager m = DataManager.I;
        Products = m.Create<Products>("");
        User = m.Create<User>("");
        Battle = m.Create<Battle>("");
        Ancient = m.Create<Ancient>("");
        StoreProduct = m.Create<StoreProduct>("");
    }

    public static void Reset()
    {
        Products = null!;
        User = null!;
        Battle = null!;
        Ancient = null!;
        StoreProduct = null!;
        Game.Data.StoreProduct.Reset();
    }
}
