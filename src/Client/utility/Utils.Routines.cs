using System.Collections;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    /// <summary>A frame routine calling handler(i / nCnt) for i = 0..nCnt, one call per frame; none when nCnt is negative.</summary>
    public static IEnumerator? NLerp01(int nCnt, progressDelegate handler)
    {
        if (nCnt < 0) return null;
        return NLerp01Steps(nCnt, handler);
    }

    private static IEnumerator NLerp01Steps(int nCnt, progressDelegate handler)
    {
        for (int i = 0; i <= nCnt; i++)
        {
            // A count of 0 is one step that is already at the end.
            handler(nCnt == 0 ? 1f : (float)i / nCnt);
            yield return null;
        }
    }

    /// <summary>A frame routine reporting the progress over duringSec seconds, once per frame, ending past 1.</summary>
    public static IEnumerator TimeLerp01(float duringSec, bool userRealTime, progressDelegate handler, bool force01 = true, ActionDelegate? onFinish = null)
    {
        float dt = 0;
        float now = Clock(userRealTime);
        bool first = true;
        while (true)
        {
            if (!first)
            {
                var t = Clock(userRealTime);
                dt += t - now;
                now = t;
            }
            first = false;
            // A duration of 0 or less is past its end at once.
            var progress = duringSec > 0 ? dt / duringSec : float.PositiveInfinity;
            if (progress > 1)
            {
                if (force01) handler(Mathf.Clamp01(progress));
                onFinish?.Invoke();
                yield break;
            }
            handler(progress);
            yield return null;
        }
    }

    private static float Clock(bool realTime) => realTime ? Time.RealtimeSinceStartup : Time.GameTime;

    /// <summary>Starts on mb a routine that calls onTime once after sec seconds of scaled game time.</summary>
    public static void WaitFor(Behaviour mb, float sec, ActionDelegate onTime)
    {
        Required(mb).StartRoutine(WaitForSteps(sec, onTime));
    }

    private static IEnumerator WaitForSteps(float sec, ActionDelegate onTime)
    {
        yield return new WaitForSeconds(sec);
        onTime?.Invoke();
    }
}
