using Engine.Tweening;
using Engine.UI;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// Flights that only show a grant already written to the records: wallet goods to their counter,
/// items to the desk, each a reward fly (<see cref="RewardFly"/>). Nothing is credited on landing, so a
/// kill mid-flight loses nothing.
/// </summary>
public static class LoopFly
{
    // The items are in the desk cache already; the landing moves them onto the desk.
    static readonly Action takeWaiting = () => BoardSide.Desk.TakeWaiting();

    public static void Item(Goods tp, int count, Vector3 from) => RewardFly.ShowItem(tp, count, from);

    /// <summary><paramref name="count"/> pieces, 0.1 s apart; the last one's landing moves them onto the desk.</summary>
    public static void Product(int productId, int count, Vector3 from)
    {
        int n = Math.Max(1, count);
        for (int i = 0; i < n; i++)
            RewardFly.ShowProduct(productId, from, i == n - 1 ? takeWaiting : null, delay: i * 0.1f);
    }
}
