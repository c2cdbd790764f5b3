/*
 * Selects a store tab; StoreModel.CreateDatas builds rows for Money and Energy only.
 */
namespace Game.Economy;

public enum StoreType
{
    Money = 0,
    Energy = 1,
    Product = 2,
}
