using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The drawing of one fish model: its size on the sea, the joint where the tail hangs and where its
/// health bar floats. The models face +X as drawn; the fish entity faces +Y, so the model node is
/// turned a quarter left inside it.
/// </summary>
public sealed record FishShape(string Name, FishShape.Family Kind, float Left, float Right, float Top, float Bottom, Vector2 Joint, float SwayDegrees)
{
    public enum Family { Small, Mid, Special }

    public float Length => Right - Left;
    public float Height => Top - Bottom;

    /// <summary>Every fish model by entity type id (the models of the entity table).</summary>
    public static readonly IReadOnlyDictionary<int, FishShape> ByEntityType = new Dictionary<int, FishShape>
    {
        [Constant.EntityConst.SmallFish01] = new("SmallFish01", Family.Small, -0.334f, 0.361f, 0.274f, -0.266f, new(-0.24f, 0f), 22f),
        [Constant.EntityConst.SmallFish02] = new("SmallFish02", Family.Small, -0.323f, 0.342f, 0.293f, -0.287f, new(-0.24f, 0f), 22f),
        [Constant.EntityConst.SmallFish03] = new("SmallFish03", Family.Small, -0.349f, 0.391f, 0.334f, -0.316f, new(-0.22f, 0f), 22f),
        [Constant.EntityConst.SmallFish04] = new("SmallFish04", Family.Small, -0.389f, 0.391f, 0.409f, -0.381f, new(-0.28f, 0f), 18f),
        [Constant.EntityConst.MidFish01] = new("MidFish01", Family.Mid, -0.740f, 0.920f, 0.600f, -0.615f, new(-0.64f, 0f), 14f),
        [Constant.EntityConst.MidFish02] = new("MidFish02", Family.Mid, -0.618f, 1.067f, 0.643f, -0.422f, new(-0.52f, 0f), 14f),
        [Constant.EntityConst.MidFish03] = new("MidFish03", Family.Mid, -0.492f, 0.773f, 1.002f, -1.003f, new(-0.40f, 0f), 12f),
        [Constant.EntityConst.MidFish04] = new("MidFish04", Family.Mid, -0.473f, 0.652f, 0.493f, -0.302f, new(-0.26f, -0.10f), 10f),
        [Constant.EntityConst.LanternFish] = new("LanternFish", Family.Special, -0.625f, 1.205f, 1.085f, -0.565f, new(-0.52f, 0f), 14f),
        [Constant.EntityConst.DevilFish] = new("DevilFish", Family.Special, -0.636f, 0.624f, 0.741f, -0.634f, new(-0.50f, 0f), 14f),
        [Constant.EntityConst.Turtle] = new("Turtle", Family.Special, -0.701f, 1.064f, 1.066f, -1.069f, new(-0.54f, 0f), 10f),
        [Constant.EntityConst.Shark] = new("Shark", Family.Special, -0.862f, 1.003f, 0.722f, -0.578f, new(-0.76f, 0f), 14f),
    };
}

/// <summary>
/// Keeps a fish looking alive: the tail sways with a sine on its rotation, faster while the fish is
/// held by the electric net and not at all once it dies; the health bar stays level above the fish.
/// The model is mirrored for fish that swim to the left, so no fish swims belly up.
/// </summary>
public sealed class FishLook : Behaviour
{
    private float m_Time;
    private float m_Phase;

    public Node? Model { get; set; }
    public SpriteRenderer? Body { get; set; }
    public SpriteRenderer? Tail { get; set; }
    public Node? Canvas { get; set; }
    public float SwayDegrees { get; set; } = 18f;
    /// <summary>Sways per second.</summary>
    public float SwayRate { get; set; } = 1.6f;
    /// <summary>How far above the fish's centre the health bar floats.</summary>
    public float BarHeight { get; set; } = 1f;
    /// <summary>The span the health bar's centre keeps to across the sea (unbounded unless set).</summary>
    public float BarMinX { get; set; } = float.NegativeInfinity;
    public float BarMaxX { get; set; } = float.PositiveInfinity;
    /// <summary>1 while swimming, more while paralysed, 0 when dead.</summary>
    public float Liveliness { get; set; } = 1f;

    protected override void Awake()
    {
        // Fish of one kind do not sway in step; no dice are spent on it.
        m_Phase = (Transform.InstanceId * 2.399963f) % (MathF.PI * 2f);
    }

    /// <summary>Mirrors the model so its back stays up: true for a fish heading left.</summary>
    public void FaceLeft(bool left)
    {
        if (Model != null) Model.LocalScale = new Vector3(1f, left ? -1f : 1f, 1f);
    }

    public Color Color
    {
        get => Body?.Color ?? Color.White;
        set
        {
            if (Body != null) Body.Color = value;
            if (Tail != null) Tail.Color = value;
        }
    }

    public void SetSortingLayer(string layer)
    {
        if (Body != null) Body.SortingLayer = layer;
        if (Tail != null) Tail.SortingLayer = layer;
    }

    /// <summary>Back to the template's look, for a pooled fish shown again.</summary>
    public void ResetLook()
    {
        Color = Color.White;
        SetSortingLayer("Fish");
        if (Body != null) Body.Flash = 0f;
        if (Tail != null) Tail.Flash = 0f;
        Liveliness = 1f;
        m_Time = 0f;
    }

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_Time += elapseSeconds * Liveliness;
        if (Tail != null && Liveliness > 0f)
            Tail.Transform.LocalRotation = MathF.Sin(m_Time * SwayRate * MathF.PI * 2f + m_Phase) * SwayDegrees;
        PlaceBar();
    }

    /// <summary>The health bar level above the fish, its centre kept to its span.</summary>
    public void PlaceBar()
    {
        if (Canvas == null || !Canvas.ActiveSelf) return;
        var p = Transform.Position;
        Canvas.Rotation = 0f;
        Canvas.Position = new Vector3(Math.Clamp(p.X, BarMinX, BarMaxX), p.Y + BarHeight, p.Z);
    }
}
