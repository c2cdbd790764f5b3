/*
 * Names the playable sound effects: SoundRecipes maps them to recipes, and SoundBank registers
 * their clips under paths built from the member names, so renaming a member also changes its
 * resource path.
 */
namespace Game.Audio;

/// <summary>Sound effects; each is the resource "Audio/" + member name.</summary>
public enum SoundType
{
    SFX_Coin_Collect = 0,
    SFX_Diamond_Collect = 1,
    SFX_XP_Collect = 2,
    SFX_Resource_Collected = 3,
    SFX_Purchase_Successful = 4,
    SFX_Generic_Popup_Close = 5,
    SFX_Generic_Popup_Open = 6,
    SFX_Generic_Tap = 7,
    SFX_Item_Sell = 8,
    SFX_Level_Up = 9,
    SFX_Merge_0 = 10,
    SFX_Merge_2 = 11,
    SFX_Merge_4 = 12,
    SFX_Merge_6 = 13,
    SFX_Merge_8 = 14,
    SFX_Merge_10 = 15,
    SFX_Produce = 16,
    SFX_Producer_Disappear = 17,
    SFX_Producer_Cooldown_Finished = 18,
    SFX_Quest_Received = 19,
    SFX_Store_Open = 20,
    SFX_Tile_Locked = 21,
}
