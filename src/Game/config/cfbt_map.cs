namespace Game.Config;

/// <summary>One board row of a start layout; each colN is "productId,state[,unlockLv]" or empty.</summary>
public class cfbt_map
{
    public int id;
    public int map;
    public int row;
    public string col0 = "";
    public string col1 = "";
    public string col2 = "";
    public string col3 = "";
    public string col4 = "";
    public string col5 = "";
    public string col6 = "";

    /// <summary>The cell text of column <paramref name="col"/> (0..6); empty outside that range.</summary>
    public string getCol(int col) => col switch
    {
        0 => col0,
        1 => col1,
        2 => col2,
        3 => col3,
        4 => col4,
        5 => col5,
        6 => col6,
        _ => "",
    };
}
