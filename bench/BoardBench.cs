global using Game.Board;

namespace Bench;

public static class BoardBench
{
    public static void Run()
    {
    }
}
