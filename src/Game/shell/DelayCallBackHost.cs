using System.Collections;
using Engine.Core;

namespace Game.Shell;

/// <summary>Runs the routines of <see cref="DelayCallBack"/> on the persistent object "DelayCallBack".</summary>
public class DelayCallBackHost : MonoBehaviour
{
    internal static IEnumerator Wait(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }
}
