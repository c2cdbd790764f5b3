/*
 * Start launches a coroutine that places the element on the first point, then loops over tween,
 * wait and pick.
 */
using System.Collections;
using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Wanders between points: tween to one, wait there, jump a random number of places on.</summary>
public class ActionRandomMove : MonoBehaviour
{
    [Serializable]
    public class MovePoint
    {
        public Vector2 Pos;
        public float Time;
    }

    public bool AutoPlay = true;
    public float MoveNextPointTime = 1f;
    public List<MovePoint> AllPoints = new();
    Coroutine? _routine;

    protected override void Start()
    {
        // Wander reads AllPoints[0] at once, so an empty list must not start it.
        if (AutoPlay && AllPoints.Count > 0) _routine = StartCoroutine(Wander());
    }

    IEnumerator Wander()
    {
        int index = 0;
        rectTransform.anchoredPosition = AllPoints[0].Pos;
        while (true)
        {
            var point = AllPoints[index];
            rectTransform.DOAnchorPos(point.Pos, MoveNextPointTime);
            // The wait starts together with the tween, so the travel time is added to the point's
            // own rest.
            yield return new WaitForSeconds(MoveNextPointTime + point.Time);
            int count = AllPoints.Count;
            index = count > 1 ? index + EngineRandom.Range(1, count) : 0;
            // Overshoot goes to the first point, not round by remainder: with 4 points, 2 + 3 = 5
            // becomes 0.
            if (index >= count) index = 0;
        }
    }

    protected override void OnDestroy() => rectTransform.DOKill();
}
