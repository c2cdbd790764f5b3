/*
 * Holds one config row tying a level to an exp amount and a reward id.
 */
namespace Game.Config;

public class cfbt_levelExp
{
    public int id;
    public int level;
    public int exp;
    public int rewardID;
}
