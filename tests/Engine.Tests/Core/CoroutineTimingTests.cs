/*
 * Pins down the frame in which a coroutine resumes when it starts in the middle of a frame, either
 * from Update or from an action posted to MainThread. The routines record frame numbers or count
 * their steps, and the tests compare those with the frames the host has run.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public class CoroutineTimingTests
{
    // Starts its routine from Update, so the first step runs in the middle of a frame.
    private sealed class StartsInUpdate : MonoBehaviour
    {
        public readonly List<int> NullSteps = new();
        /// <summary>
        /// Stays -1 until the wait is over, so an unfinished routine can't match a real frame.
        /// </summary>
        public int SecondsDoneFrame = -1;
        private bool _begun;

        protected override void Update()
        {
            // Update runs every frame, so without this guard new routines would start each time
            // and mix their entries into NullSteps.
            if (_begun) return;
            _begun = true;
            StartCoroutine(Nulls());
            StartCoroutine(Seconds());
        }

        private IEnumerator Nulls()
        {
            for (int i = 0; i < 3; i++)
            {
                // The first entry is made inside StartCoroutine itself, in the frame of the
                // calling Update.
                NullSteps.Add(Time.frameCount);
                yield return null;
            }
        }

        private IEnumerator Seconds()
        {
            yield return new WaitForSeconds(0.05f);
            SecondsDoneFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_started_mid_frame_resumes_in_the_next_frame_and_waits_from_its_start()
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<StartsInUpdate>();
        t.Frames(5, 0.02f);
        int first = s.NullSteps[0];
        // A routine resumed again later in its starting frame would list that frame twice. Two
        // waits of 0.02 s reach only 0.04 s, hence the third frame below.
        Assert.Equal(new[] { first, first + 1, first + 2 }, s.NullSteps);
        // 0.05 s from the starting frame at 0.02 s per frame: three more frames.
        Assert.Equal(first + 3, s.SecondsDoneFrame);
    }

    [Fact]
    public void A_routine_posted_from_another_thread_also_waits_a_whole_frame()
    {
        using var t = new TestHost();
        var s = new GameObject("s").AddComponent<Holder>();
        t.Step();
        MainThread.Post(() => s.Begin());
        t.Step();
        // The posted action runs within this step and takes the routine to its yield. A count of 2
        // here would mean it had resumed in the same frame.
        Assert.Equal(1, s.Steps);
        t.Step();
        Assert.Equal(2, s.Steps);
    }

    private sealed class Holder : MonoBehaviour
    {
        public int Steps;
        public void Begin() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
        }
    }
}
