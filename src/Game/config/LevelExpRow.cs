/*
 * Pairs a level with an experience amount and the id of a reward.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

public class LevelExpRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("level")] public int Level;
    [JsonPropertyName("exp")] public int Exp;
    [JsonPropertyName("rewardID")] public int RewardID;
}
