using System.Numerics;

namespace Tidecrest;

/// <summary>
/// Where a single fish enters and leaves the sea: on a frame just out of sight (beside the visible sea,
/// above it and behind the deck below it), cut into eight half sides. A fish never enters on the bottom
/// and never leaves on the side it came in by, and its way crosses open water for most of its length:
/// a way that does not is drawn again (the best of a few draws is kept).
/// </summary>
public static class PathHelper
{
    /// <summary>The share of a way that must lie in open water.</summary>
    public const float OpenShare = 0.6f;
    /// <summary>Draws of a way before the best one is taken.</summary>
    public const int Draws = 12;

    /// <summary>The eight half sides of the frame (z = 1); 2k and 2k + 1 form one side.</summary>
    public static readonly (Vector3 First, Vector3 Second)[] PointsArray = Frame();

    private static (Vector3, Vector3)[] Frame()
    {
        float l = OpenWater.Left, r = OpenWater.Right, mid = (l + r) / 2f;
        float x = OpenWater.SideX, top = OpenWater.AboveY, bottom = OpenWater.BelowY;
        float low = OpenWater.SideLow, high = OpenWater.SideHigh, centre = (low + high) / 2f;
        return new[]
        {
            (new Vector3(l, bottom, 1f), new Vector3(mid, bottom, 1f)),
            (new Vector3(mid, bottom, 1f), new Vector3(r, bottom, 1f)),
            (new Vector3(x, low, 1f), new Vector3(x, centre, 1f)),
            (new Vector3(x, centre, 1f), new Vector3(x, high, 1f)),
            (new Vector3(mid, top, 1f), new Vector3(r, top, 1f)),
            (new Vector3(l, top, 1f), new Vector3(mid, top, 1f)),
            (new Vector3(-x, high, 1f), new Vector3(-x, centre, 1f)),
            (new Vector3(-x, centre, 1f), new Vector3(-x, low, 1f)),
        };
    }

    /// <summary>Half sides 0, 1, 4 and 5 run along x; the others along y.</summary>
    public static bool IsHorizontal(int index) => index is 0 or 1 or 4 or 5;

    /// <summary>A start on half sides 2 … 7 and an end on a half side of another side, mostly across open water. The flag is not used.</summary>
    public static Pair<Vector3, Vector3> GetStartAndEndPoint(bool isGroup)
    {
        var best = Draw();
        float bestShare = OpenWater.ShareOf(best.First, best.Second);
        for (int i = 1; i < Draws && bestShare < OpenShare; i++)
        {
            var next = Draw();
            float share = OpenWater.ShareOf(next.First, next.Second);
            if (share > bestShare)
            {
                best = next;
                bestShare = share;
            }
        }
        return best;
    }

    private static Pair<Vector3, Vector3> Draw()
    {
        var random = GameEntry.Random;
        int a = random.Range(2, 8);
        int b;
        int other = a % 2 == 0 ? a + 1 : a - 1;
        do
        {
            b = random.Range(0, 8);
        } while (b == a || b == other);
        return new Pair<Vector3, Vector3>(PointOn(a), PointOn(b));
    }

    private static Vector3 PointOn(int index)
    {
        var (first, second) = PointsArray[index];
        var random = GameEntry.Random;
        return IsHorizontal(index)
            ? new Vector3(random.Range(first.X, second.X), first.Y, 1f)
            : new Vector3(first.X, random.Range(first.Y, second.Y), 1f);
    }
}

/// <summary>Points of a quadratic curve, for the curving fish.</summary>
public static class BezierUtils
{
    /// <summary>(1 − t)² p0 + 2 (1 − t) t p1 + t² p2: the quadratic curve with control point p1.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The curve at t = i / n for i = 1 … n; the start itself is not in the list, the last point is the end.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segmentNum);
        var points = new Vector3[segmentNum];
        for (int i = 1; i <= segmentNum; i++)
            points[i - 1] = i == segmentNum ? endPoint : CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return points;
    }
}
