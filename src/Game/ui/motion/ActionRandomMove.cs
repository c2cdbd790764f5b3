using System.Collections;
using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Wanders between points: tween to one, wait there, jump a random number of places on.</summary>
public class ActionRandomMove : MonoBehaviour
{
    [Serializable]
    public class MovePoint
    {
        public Vector2 pos;
        public float time;
    }

    public bool autoPlay = true;
    public float moveNextPointTime = 1f;
    public List<MovePoint> allPoints = new();
    Coroutine _routine;

    protected override void Start()
    {
        if (autoPlay && allPoints.Count > 0) _routine = StartCoroutine(wander());
    }

    IEnumerator wander()
    {
        int index = 0;
        rectTransform.anchoredPosition = allPoints[0].pos;
        while (true)
        {
            var point = allPoints[index];
            rectTransform.DOAnchorPos(point.pos, moveNextPointTime);
            yield return new WaitForSeconds(moveNextPointTime + point.time);
            int count = allPoints.Count;
            index = count > 1 ? index + EngineRandom.Range(1, count) : 0;
            if (index >= count) index = 0;
        }
    }

    public void stop()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
        rectTransform.DOKill();
    }

    protected override void OnDestroy() => rectTransform.DOKill();
}
