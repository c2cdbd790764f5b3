/*
 * Adds the frame's share of RotateSpeed to the Z angle and writes X and Y as zero, so any tilt is
 * lost.
 */
using Engine.Core;

namespace Game.UI;

/// <summary>Turns its element steadily about the forward axis.</summary>
public class ActionCircle : MonoBehaviour
{
    public enum Space { Self, World }

    /// <summary>
    /// Degrees per second: at 15 a full turn takes 24 seconds.
    /// </summary>
    public float RotateSpeed = 15f;
    public Space RotateSpace = Space.Self;

    protected override void Update()
    {
        float step = RotateSpeed * Time.deltaTime;
        if (RotateSpace == Space.Self) transform.localEulerAngles = new Vector3(0, 0, transform.localEulerAngles.Z + step);
        else transform.eulerAngles = new Vector3(0, 0, transform.eulerAngles.Z + step);
    }
}
