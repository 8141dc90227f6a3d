using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The boss templates, one per big fish model ("Boss/" + the model's entity asset): the model drawn
/// large in its boss colours, a wide health bar with the time left beside it, a trail of bubbles
/// ("P_Ripple"), and the swim path ("Boss_Path") whose one playthrough is the fight's time limit. The
/// whole path lies in open water, so no control hides the boss, its bar or its clock: the boss rises
/// into view at the path's start, loops in the model's own pattern at the model's own pace, and sinks
/// out of view at its end when it gets away.
/// </summary>
public static class BossTemplates
{
    /// <summary>Nose-to-tail length of every boss in world units (the boss drawings are made this long).</summary>
    public const float BossLength = 4f;

    /// <summary>The lowest edge of the level bar: the boss's bar and timer stay below it.</summary>
    public static float BarCeiling => OpenWater.Top;

    /// <summary>The share of its room a pattern's round fills, so the smooth curve through its points stays inside.</summary>
    private const float PatternFill = 0.9f;

    public enum Pattern
    {
        /// <summary>A figure of eight across the sea.</summary>
        Eight,
        /// <summary>Wide ovals round the middle.</summary>
        Oval,
        /// <summary>Sweeps from side to side, down and up again.</summary>
        Sweep,
        /// <summary>Circles with dives to the bottom.</summary>
        Dive,
    }

    /// <summary>How each model's boss swims: its pattern, how many times, and its pace in world units a second.</summary>
    public static readonly IReadOnlyDictionary<string, (Pattern Pattern, int Loops, float Speed)> Swims = new Dictionary<string, (Pattern, int, float)>(StringComparer.Ordinal)
    {
        ["LanternFish"] = (Pattern.Eight, 3, 1.0f),
        ["DevilFish"] = (Pattern.Sweep, 2, 1.05f),
        ["Turtle"] = (Pattern.Oval, 3, 0.8f),
        ["Shark"] = (Pattern.Dive, 2, 1.1f),
        ["MidFish01"] = (Pattern.Oval, 3, 0.9f),
        ["MidFish02"] = (Pattern.Sweep, 2, 1.2f),
        ["MidFish03"] = (Pattern.Eight, 3, 0.95f),
        ["MidFish04"] = (Pattern.Eight, 2, 1.0f),
    };

    public static void RegisterAll(TemplateRegistry templates)
    {
        foreach (var shape in FishShape.ByEntityType.Values)
        {
            if (shape.Kind == FishShape.Family.Small || !Swims.ContainsKey(shape.Name)) continue;
            var s = shape;
            templates.Register(BossChallenge.TemplateAsset(s.Name), () => Boss(s));
        }
    }

    /// <summary>How much larger the boss drawing is than the model's ordinary one.</summary>
    public static float Zoom(FishShape shape) => BossLength / shape.Length;

    /// <summary>How far above the boss's centre its bar floats: clear of the body whichever way it heads.</summary>
    public static float BarHeight(FishShape shape)
    {
        float k = Zoom(shape);
        return (shape.Height * k / 2f + BossLength / 2f) / 2f + 0.35f;
    }

    public static Node Boss(FishShape shape)
    {
        float k = Zoom(shape);
        var path = PathOf(shape, out float seconds);
        var root = new Node("Boss_" + shape.Name);
        root.LocalPosition = new Vector3(path[0], 0f);
        var model = root.CreateChild("Model");
        model.LocalRotation = 90f;
        var tailNode = model.CreateChild("Tail", shape.Joint.X * k, shape.Joint.Y * k);
        var tail = tailNode.AddComponent<SpriteRenderer>();
        tail.Sprite = "Boss_" + shape.Name + "_Tail";
        tail.SortingLayer = "Fish";
        tail.SortingOrder = 20;
        var body = model.CreateChild("Body").AddComponent<SpriteRenderer>();
        body.Sprite = "Boss_" + shape.Name;
        body.SortingLayer = "Fish";
        body.SortingOrder = 21;

        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector2(shape.Height * k * 0.7f, shape.Length * k * 0.85f);
        box.Offset = new Vector2(0f, (shape.Left + shape.Right) / 2f * k);
        box.IsTrigger = true;
        box.Layer = GameLayers.Fish;

        var look = root.AddComponent<FishLook>();
        look.Model = model;
        look.Body = body;
        look.Tail = tail;
        look.SwayDegrees = shape.SwayDegrees * 0.8f;
        look.SwayRate = 0.9f;
        look.BarHeight = BarHeight(shape);
        look.Canvas = HealthBar(root);
        // The bar and its clock stay in open water, between the boost buttons and the tool buttons.
        look.BarMinX = BarMinX;
        look.BarMaxX = BarMaxX;
        // The boss fades in at the start of its path and out at its end.
        root.AddComponent<CanvasGroup>();

        var ripple = root.CreateChild(BossFish.RippleName).AddComponent<ParticleSystem>();
        ripple.Sprite = "Bubble";
        ripple.Random = new SeededRandom(31);
        ripple.Rate = 9f;
        ripple.Shape = EmitterShape.Circle;
        ripple.Radius = 0.9f;
        ripple.Lifetime = new MinMax(0.9f, 1.6f);
        ripple.Speed = new MinMax(0.2f, 0.6f);
        ripple.Direction = 90f;
        ripple.Spread = 120f;
        ripple.Gravity = new Vector2(0f, 0.6f);
        ripple.Drag = 0.8f;
        ripple.Size = new MinMax(0.1f, 0.26f);
        ripple.MaxParticles = 24;
        ripple.SimulationSpace = SimulationSpace.World;
        ripple.AlphaOverLife = EaseCurve.FromPairs(0f, 0f, 0.2f, 0.8f, 1f, 0f);
        ripple.SortingLayer = "Fish";
        ripple.SortingOrder = 10;

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(BossFish.PathAnim).Path(path, seconds, PathMode.Smooth, ease: Ease.Linear, orient: true, orientOffset: -90f);
        anim.Add(Fish.ParalysisAnim).Rotate(4f, 0.05f, target: "Model", ease: Ease.Linear, loops: -1, loopType: LoopType.Yoyo, relative: true);
        anim.Add(Fish.BloodReduceAnim)
            .Flash(0f, 0.3f, from: 0.8f, target: "Model/Body", ease: Ease.OutQuad)
            .Flash(0f, 0.3f, from: 0.8f, target: "Model/Tail", ease: Ease.OutQuad);
        // The death the fish rows name ("Boss_Die"): the boss flickers as it is struck down.
        anim.Add("Boss_Die")
            .Flash(0.9f, 0.12f, from: 0f, target: "Model/Body", ease: Ease.Linear, loops: 8, loopType: LoopType.Yoyo)
            .Flash(0.9f, 0.12f, from: 0f, target: "Model/Tail", ease: Ease.Linear, loops: 8, loopType: LoopType.Yoyo);
        anim.Add(BossFish.ScaleDieAnim)
            .Rotate(-14f, 0.16f, target: "Model", ease: Ease.InOutQuad, loops: 6, loopType: LoopType.Yoyo, relative: true)
            .Scale(0f, 1.1f, target: "", delay: 0.7f, ease: Ease.InBack);
        return root;
    }

    public const float BarWidth = 2.6f, PillWidth = 0.92f, PillGap = 0.04f, PillHeight = 0.44f;

    /// <summary>The span of the bar's centre that keeps the bar and the clock at its left end in open water.</summary>
    public static float BarMinX => OpenWater.Left + BarMargin + PillWidth + PillGap + BarWidth / 2f;
    public static float BarMaxX => OpenWater.Right - BarMargin - BarWidth / 2f;
    private const float BarMargin = 0.02f;

    private static Node HealthBar(Node root)
    {
        var canvasNode = root.CreateChild("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingLayer = "Fish";
        canvas.SortingOrder = 120;
        const float width = BarWidth;
        var bgNode = canvasNode.CreateChild("Image_SliderBG");
        var bg = bgNode.AddComponent<Image>();
        bg.Size = new Vector2(width, 0.3f);
        bg.CornerRadius = 0.15f;
        bg.Color = Color.Hex("#14253A").WithAlpha(0.9f);
        bg.OutlineColor = Color.Hex("#1B2440");
        bg.OutlineWidth = 0.04f;
        bg.RaycastTarget = false;
        var fill = bgNode.CreateChild("Image_Fill").AddComponent<Image>();
        fill.Size = new Vector2(width - 0.08f, 0.2f);
        fill.CornerRadius = 0.1f;
        fill.Color = Color.Hex("#FF6B5B");
        fill.BottomColor = Color.Hex("#C62A2A");
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;

        // The time left, in a dark pill at the bar's left end.
        var pillNode = canvasNode.CreateChild("Image_Time");
        pillNode.LocalPosition = new Vector3(-width / 2f - PillGap - PillWidth / 2f, 0f, 0f);
        var pill = pillNode.AddComponent<Image>();
        pill.Size = new Vector2(PillWidth, PillHeight);
        pill.CornerRadius = 0.22f;
        pill.Color = Color.Hex("#1B2440").WithAlpha(0.9f);
        pill.OutlineColor = Color.White.WithAlpha(0.85f);
        pill.OutlineWidth = 0.03f;
        pill.RaycastTarget = false;
        var time = pillNode.CreateChild("Text_Time").AddComponent<Text>();
        time.Value = "0:00";
        time.FontSize = 32f;
        time.Color = Color.White;
        time.OutlineWidth = 3f;
        time.OutlineColor = Color.Hex("#1B2440");
        time.SortingLayer = "Fish";
        time.SortingOrder = 121;
        canvasNode.SetActive(false);
        return canvasNode;
    }

    /// <summary>
    /// The swim path of a model's boss and the seconds it takes: the model's pattern, round after round,
    /// in the room open water leaves for its body below and its bar above.
    /// </summary>
    public static Vector2[] PathOf(FishShape shape, out float seconds)
    {
        var (pattern, loops, speed) = Swims.TryGetValue(shape.Name, out var swim) ? swim : (Pattern.Eight, 3, 1f);
        float k = Zoom(shape);
        float halfHeight = shape.Height * k / 2f;
        float xc = OpenWater.Centre.X;
        float xr = (OpenWater.Width / 2f - BossLength * 0.42f) * PatternFill;
        float yLo = OpenWater.Bottom + halfHeight * 0.9f;
        // The bar floats above the boss; its clock is the tallest part of it.
        float yHi = OpenWater.Top - BarHeight(shape) - PillHeight / 2f - 0.15f;
        if (yHi < yLo + 1.5f) yHi = yLo + 1.5f;
        float yc = (yLo + yHi) / 2f, yr = (yHi - yLo) / 2f * PatternFill;

        var unit = Loop(pattern);
        var points = new List<Vector2>();
        for (int l = 0; l < loops; l++)
            foreach (var u in unit) points.Add(new Vector2(xc + u.X * xr, yc + u.Y * yr));
        // The last round closes where the first began.
        points.Add(new Vector2(xc + unit[0].X * xr, yc + unit[0].Y * yr));
        var result = points.ToArray();
        seconds = MathF.Round(Length(result) / speed);
        return result;
    }

    /// <summary>The point of the smooth curve through the path's points at <paramref name="t"/> (0 … 1) of segment <paramref name="seg"/>, as the path tween draws it.</summary>
    public static Vector2 CurvePoint(IReadOnlyList<Vector2> p, int seg, float t)
    {
        var p0 = seg > 0 ? p[seg - 1] : p[seg];
        var p1 = p[seg];
        var p2 = p[seg + 1];
        var p3 = seg + 2 < p.Count ? p[seg + 2] : p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>One round of a pattern on the unit square, starting at its left side.</summary>
    private static Vector2[] Loop(Pattern pattern)
    {
        switch (pattern)
        {
            case Pattern.Oval:
            {
                var pts = new Vector2[8];
                for (int i = 0; i < 8; i++)
                {
                    float a = MathF.PI + i * MathF.PI / 4f;
                    pts[i] = new Vector2(MathF.Cos(a), -MathF.Sin(a) * 0.9f);
                }
                return pts;
            }
            case Pattern.Sweep:
                return new[]
                {
                    new Vector2(-1f, 0.9f), new Vector2(1f, 0.55f), new Vector2(-1f, -0.05f), new Vector2(1f, -0.7f),
                    new Vector2(0f, -1f), new Vector2(-1f, -0.5f), new Vector2(1f, 0.15f), new Vector2(-0.2f, 1f),
                };
            case Pattern.Dive:
                return new[]
                {
                    new Vector2(-1f, 0.6f), new Vector2(-0.2f, 1f), new Vector2(0.6f, 0.5f), new Vector2(0.1f, -1f),
                    new Vector2(-0.6f, -0.3f), new Vector2(0.2f, 0.7f), new Vector2(1f, 0.2f), new Vector2(0.5f, -1f),
                };
            default:
            {
                // A figure of eight: the right lobe clockwise, the left one the other way round.
                var pts = new Vector2[8];
                for (int i = 0; i < 8; i++)
                {
                    float t = -MathF.PI / 2f + i * MathF.PI / 4f;
                    pts[i] = new Vector2(MathF.Sin(t), MathF.Sin(t) * MathF.Cos(t) * 2f);
                }
                return pts;
            }
        }
    }

    /// <summary>Length of the smooth curve through the points, measured as the path tween measures it.</summary>
    public static float Length(IReadOnlyList<Vector2> p)
    {
        const int samples = 8;
        float total = 0f;
        var prev = p[0];
        for (int seg = 0; seg < p.Count - 1; seg++)
        {
            for (int i = 1; i <= samples; i++)
            {
                var q = CurvePoint(p, seg, i / (float)samples);
                total += Vector2.Distance(prev, q);
                prev = q;
            }
        }
        return total;
    }
}
