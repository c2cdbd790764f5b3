namespace Game.Model;

/// <summary>One item a generator makes.</summary>
public class ProductBornData
{
    public int id;
    public ProductState state;
}
