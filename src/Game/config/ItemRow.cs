/*
 * Describes one item kind as plain data, with other rows referred to by id and not by object.
 * ProductLineID and Level place the item in its merge chain, and LineRow.Products lists that
 * chain's ids in level order, so the two tables have to agree.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>An item kind: one level of a product line, possibly carrying generators.</summary>
public class ItemRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("productLineID")] public int ProductLineID;
    [JsonPropertyName("name")] public string Name = "";
    [JsonPropertyName("level")] public int Level;
    [JsonPropertyName("desc")] public string Desc = "";
    /// <summary>
    /// Text, unlike the int ProductLineID; it starts as an empty string, not null.
    /// </summary>
    [JsonPropertyName("willCreatorIDs")] public string WillCreatorIDs = "";
    [JsonPropertyName("creatorIDs")] public string CreatorIDs = "";
    [JsonPropertyName("mergeCreate")] public int MergeCreate;
    [JsonPropertyName("bubbleCreate")] public string BubbleCreate = "";
    [JsonPropertyName("bubbleCD")] public int BubbleCD;
    [JsonPropertyName("bubbleCost")] public int BubbleCost;
    [JsonPropertyName("bubbleBecomeProduct")] public int BubbleBecomeProduct;
    [JsonPropertyName("uncoverCost")] public int UncoverCost;
    [JsonPropertyName("itemReward")] public string ItemReward = "";
    [JsonPropertyName("sellPrice")] public int SellPrice;
}
