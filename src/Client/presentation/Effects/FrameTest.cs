using Engine;

namespace Client.Library;

/// <summary>Tells whether an animation time lies inside one of a list of enable windows (frame ranges at a frame rate).</summary>
/// <remarks>
/// The points are [lowest, s1, e1, ..., sn, en, highest] in seconds; interval k lies between points k and k + 1, odd ones
/// inside a window. The search starts at the interval found last, so time is expected to move forward.
/// </remarks>
public class FrameTest
{
    public enum Type { FirstEnable = 0, FirstDisable = 1, Enable = 2, Disable = 3, Ended = 4 }

    public float[] points = Array.Empty<float>();
    public int pointCnt;
    public int lastId;

    public FrameTest(int startFrame, int endFrame, int frameRate)
    {
        if (startFrame >= endFrame) { EngineLog.Error("StartFrame >= EndFrame"); return; }
        if (frameRate <= 0) { EngineLog.Error("FrameRate <= 0"); return; }
        points = new[] { float.MinValue, (float)startFrame / frameRate, (float)endFrame / frameRate, float.MaxValue };
        pointCnt = 4;
    }

    public FrameTest(int[] startFrame, int[] endFrame, int frameRate)
    {
        if (startFrame is null || startFrame.Length == 0) { EngineLog.Error("StartFrame Cnt == 0"); return; }
        if (endFrame is null || startFrame.Length != endFrame.Length) { EngineLog.Error("StartFrame Cnt != EndFrame Cnt"); return; }
        if (frameRate <= 0) { EngineLog.Error("FrameRate <= 0"); return; }
        int n = startFrame.Length;
        pointCnt = 2 * n + 2;
        points = new float[pointCnt];
        points[0] = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            points[2 * i + 1] = (float)startFrame[i] / frameRate;
            points[2 * i + 2] = (float)endFrame[i] / frameRate;
        }
        points[pointCnt - 1] = float.MaxValue;
    }

    public Type Test(float nowT, bool useAniStateTime)
    {
        if (lastId == pointCnt - 2) return Type.Ended;
        float t = useAniStateTime ? nowT : nowT * 0.5f;
        if (lastId >= pointCnt - 1) return Type.Ended;
        for (int k = lastId; k < pointCnt - 1; k++)
        {
            if (points[k] <= t && t <= points[k + 1])
            {
                bool same = k == lastId;
                lastId = k;
                if (k % 2 == 1) return same ? Type.Enable : Type.FirstEnable;
                return same ? Type.Disable : Type.FirstDisable;
            }
        }
        return Type.Ended;
    }

    public void Clear() => lastId = 0;
}
