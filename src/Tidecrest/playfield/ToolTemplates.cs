using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// Node trees of the tool effects: the electric net (a crackling lightning web with sparks), the laser
/// beam (a pink-white segment whose local y scale is its length) and the poison cloud (green puffs with
/// slow bubbles), plus the splash. Each carries a trigger on the tool layer, so the fish feel it.
/// </summary>
public static class ToolTemplates
{
    public const float NetRadius = 1.4f;
    public const float BeamWidth = 0.55f;
    public const float BeamSegment = 0.4f;
    public const float CloudRadius = 1.7f;

    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetEntityAsset("ShockNet"), ShockNet);
        templates.Register(AssetUtility.GetEntityAsset("Laser"), Laser);
        templates.Register(AssetUtility.GetEntityAsset("Radiation"), Radiation);
        templates.Register(AssetUtility.GetEntityAsset("WaterDrop"), WaterDrop);
    }

    /// <summary>"Net_In" grows the web from nothing to its size (the second key of its curve is the size), "Paralysis" makes it crackle.</summary>
    public static Node ShockNet()
    {
        var root = new Node("ShockNet");
        var web = root.CreateChild("Web");
        var sr = web.AddComponent<SpriteRenderer>();
        sr.Sprite = "Lightning";
        sr.Size = new Vector2(NetRadius * 2.2f, NetRadius * 2.2f);
        sr.SortingLayer = "Battery";
        sr.SortingOrder = 4;
        sr.Additive = true;
        // A second web turned against the first, flickering out of step: the crackle.
        var web2 = root.CreateChild("Web2");
        web2.LocalRotation = 26f;
        var sr2 = web2.AddComponent<SpriteRenderer>();
        sr2.Sprite = "Lightning";
        sr2.Size = new Vector2(NetRadius * 1.9f, NetRadius * 1.9f);
        sr2.SortingLayer = "Battery";
        sr2.SortingOrder = 5;
        sr2.Additive = true;
        sr2.Color = Color.Hex("#BFE6FF");

        var sparks = root.CreateChild("Particle").AddComponent<ParticleSystem>();
        sparks.Sprite = "Spark";
        sparks.Additive = true;
        sparks.Looping = true;
        sparks.Rate = 30f;
        sparks.MaxParticles = 40;
        sparks.Shape = EmitterShape.Circle;
        sparks.Radius = NetRadius;
        sparks.Lifetime = new MinMax(0.15f, 0.35f);
        sparks.Speed = new MinMax(0.2f, 1.2f);
        sparks.Spread = 360f;
        sparks.Size = new MinMax(0.12f, 0.3f);
        sparks.StartColor = Color.Hex("#DDF3FF");
        sparks.StartColorB = Color.Hex("#7CC8FF");
        sparks.Random = new SeededRandom(31);
        sparks.SortingLayer = "Effect";

        var c = root.AddComponent<CircleCollider>();
        c.Radius = NetRadius;
        c.IsTrigger = true;
        c.Layer = GameLayers.Tool;

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(Tidecrest.ShockNet.GrowAnim).Scale(1f, 0.35f, from: 0f).WithCurve(EaseCurve.FromPairs(0f, 0f, 1f, 1f));
        anim.Add(Tidecrest.ShockNet.CrackleAnim)
            .Fade(0.55f, 0.07f, from: 1f, target: "Web", ease: Ease.Linear, loops: -1, loopType: LoopType.Yoyo)
            .Fade(1f, 0.09f, from: 0.35f, target: "Web2", ease: Ease.Linear, loops: -1, loopType: LoopType.Yoyo)
            .Rotate(386f, 3.5f, from: 26f, target: "Web2", ease: Ease.Linear, loops: -1);
        return root;
    }

    /// <summary>
    /// The beam: its child segment sits with its lower end on the root (the muzzle), so the root's y
    /// scale lengthens it along its heading and its x scale widens it; the trigger stretches with it.
    /// </summary>
    public static Node Laser()
    {
        var root = new Node("Laser");
        var beam = root.CreateChild("Beam", 0f, BeamSegment / 2f);
        var sr = beam.AddComponent<SpriteRenderer>();
        sr.Sprite = "LaserBeam";
        sr.Size = new Vector2(BeamWidth, BeamSegment);
        sr.SortingLayer = "Battery";
        sr.SortingOrder = 6;
        sr.Additive = true;
        var core = beam.CreateChild("Core");
        var coreSr = core.AddComponent<SpriteRenderer>();
        coreSr.Sprite = "LaserBeam";
        coreSr.Size = new Vector2(BeamWidth * 0.45f, BeamSegment);
        coreSr.SortingLayer = "Battery";
        coreSr.SortingOrder = 7;
        coreSr.Additive = true;
        coreSr.Color = Color.White.WithAlpha(0.9f);
        var box = beam.AddComponent<BoxCollider>();
        box.Size = new Vector2(BeamWidth * 0.8f, BeamSegment);
        box.IsTrigger = true;
        box.Layer = GameLayers.Tool;
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add("Beam_Glow").Fade(0.6f, 0.08f, from: 1f, target: "Beam/Core", ease: Ease.Linear, loops: -1, loopType: LoopType.Yoyo);
        return root;
    }

    /// <summary>"Radiator_Scale" grows the cloud through a small overshoot (four keys the cloud sets on show); the bubbles rise slowly.</summary>
    public static Node Radiation()
    {
        var root = new Node("Radiation");
        var cloud = root.CreateChild("Cloud");
        // Soft green puffs: big translucent bubbles overlapping into one cloud.
        (float X, float Y, float R, float A)[] puffs =
        {
            (0f, 0f, 1.5f, 0.34f), (-0.9f, 0.35f, 1.05f, 0.3f), (0.95f, 0.3f, 1.1f, 0.3f),
            (-0.55f, -0.6f, 1f, 0.28f), (0.6f, -0.55f, 1f, 0.28f), (0f, 0.75f, 0.9f, 0.26f),
        };
        for (int i = 0; i < puffs.Length; i++)
        {
            var (x, y, r, a) = puffs[i];
            var puff = cloud.CreateChild("Puff" + i, x, y);
            var sr = puff.AddComponent<SpriteRenderer>();
            sr.Sprite = "PoisonBubble";
            sr.Size = new Vector2(r * 2f, r * 2f);
            sr.Color = Color.Hex("#9BFF6A").WithAlpha(a);
            sr.SortingLayer = "Battery";
            sr.SortingOrder = 3;
        }
        var bubbles = root.CreateChild("Particle").AddComponent<ParticleSystem>();
        bubbles.Sprite = "PoisonBubble";
        bubbles.Looping = true;
        bubbles.Rate = 7f;
        bubbles.MaxParticles = 8;
        bubbles.Shape = EmitterShape.Box;
        bubbles.BoxSize = new Vector2(1.2f, 1f);
        bubbles.Lifetime = new MinMax(1.4f, 2.4f);
        bubbles.Speed = new MinMax(0.15f, 0.45f);
        bubbles.Direction = 90f;
        bubbles.Spread = 40f;
        bubbles.Size = new MinMax(0.16f, 0.4f);
        bubbles.Gravity = new Vector2(0f, 0.15f);
        bubbles.AlphaOverLife = EaseCurve.FromPairs(0f, 0f, 0.2f, 0.95f, 0.8f, 0.8f, 1f, 0f);
        bubbles.Random = new SeededRandom(32);
        bubbles.SortingLayer = "Effect";

        var c = root.AddComponent<CircleCollider>();
        c.Radius = CloudRadius;
        c.IsTrigger = true;
        c.Layer = GameLayers.Tool;

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(Tidecrest.Radiation.ScaleAnim).Scale(1f, 0.6f, from: 0f)
            .WithCurve(EaseCurve.FromPairs(0f, 0.5f, 0.5f, 1.05f, 0.75f, 1f, 1f, 1f));
        anim.Add("Cloud_Swirl").Rotate(360f, 14f, from: 0f, target: "Cloud", ease: Ease.Linear, loops: -1);
        return root;
    }

    /// <summary>A splash ring: "WaterDrop_Scale" widens it, "WaterDrop_Fade" (after it) fades it.</summary>
    public static Node WaterDrop()
    {
        var root = new Node("WaterDrop");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "Bubble";
        sr.Size = new Vector2(0.8f, 0.8f);
        sr.SortingLayer = "Effect";
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(Tidecrest.WaterDrop.ScaleAnim).Scale(1.6f, 0.3f, from: 0.4f, ease: Ease.OutBack).Next = Tidecrest.WaterDrop.FadeAnim;
        anim.Add(Tidecrest.WaterDrop.FadeAnim).Fade(0f, 0.3f, ease: Ease.InQuad);
        return root;
    }
}
