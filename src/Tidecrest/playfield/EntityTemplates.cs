/*
 * Builds the playfield's node trees in code and registers each builder under the asset name by
 * which it is requested. RegisterAll hands over the builder methods themselves, then lets
 * RewardTemplates and BossTemplates add theirs. Child names, paths and animation names form a
 * contract with the entity classes: Fish finds its bar and its tweens by them, and tween targets
 * are paths below the root. Renaming a node therefore means changing its tweens and the code that
 * looks it up. Distances, sizes and colliders are set here, while position and state arrive when
 * the entity is shown.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// Node trees of the playfield entities and effects, with the names and animations the entities look
/// up. Sorting layers, back to front: the sea ("Background"), fish ("Fish"), a dying mid fish
/// ("Operation"), balls, nets and the fire cross ("Battery"), bursts ("Effect"), labels ("Tip"); the
/// deck and the top bar are screen canvases and always cover the sea.
/// </summary>
public static class EntityTemplates
{
    /// <summary>Every playfield template under its asset name.</summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetEntityAsset("Background"), Background);
        for (int look = 1; look <= 4; look++)
        {
            // A for loop has one variable for all its passes, so lambdas capturing it directly
            // would all see 5 after the loop. The copy gives each builder its own look, 1 to 4.
            int l = look;
            templates.Register(AssetUtility.GetEntityAsset("Background" + look), () => Sea(l));
        }
        foreach (var (type, shape) in FishShape.ByEntityType)
        {
            var s = shape;
            // EntityExtension builds its path from the DREntity row's asset name through the same
            // helper, so that name must equal the shape's name for the fish to be found.
            templates.Register(AssetUtility.GetEntityAsset(s.Name), () => Fish(s));
        }
        templates.Register(AssetUtility.GetEntityAsset("CannonBall"), CannonBall);
        templates.Register(AssetUtility.GetEntityAsset("Net"), Net);
        templates.Register(AssetUtility.GetEntityAsset("FireCross"), FireCross);
        templates.Register(AssetUtility.GetEntityAsset("GroupCombo"), GroupCombo);
        // Effects take their path from GetEffectAssets, not GetEntityAsset, so code that spawns
        // the puff must use that helper too.
        templates.Register(AssetUtility.GetEffectAssets("P_Bubble"), Bubbles);
        // The labels, the flying coins and diamonds, the treasure, and the bosses with their paths.
        RewardTemplates.RegisterAll(templates);
        BossTemplates.RegisterAll(templates);
    }

    private static class UiKitColors
    {
        public static readonly Color Gold = Color.Hex("#FFC93C");
        public static readonly Color Cyan = Color.Hex("#7FF3FF");
        public static readonly Color Ink = Color.Hex("#1B2440");
        public static readonly Color BarBack = Color.Hex("#14253A");
        public static readonly Color BarFill = Color.Hex("#5BE36B");
        public static readonly Color BarFillDark = Color.Hex("#22A344");
    }

    /// <summary>The sea entity: the chapter's sea picture goes under its child "Background".</summary>
    public static Node Background()
    {
        var root = new Node("Background");
        root.CreateChild("Background");
        return root;
    }

    /// <summary>
    /// The look number selects everything: 4 gives the root "Background4", the sprite "Sea4", no
    /// rays, and "Sea4_Glow" in place of bubbles, while 1 to 3 get five rays and the plain bubble.
    /// </summary>
    public static Node Sea(int chapterLook)
    {
        var root = new Node("Background" + chapterLook);
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sea" + chapterLook;
        sr.SortingLayer = "Background";
        var ambience = root.CreateChild("Ambience").AddComponent<SeaAmbience>();
        ambience.Build(bubbles: 26, rays: chapterLook == 4 ? 0 : 5, bubbleSprite: chapterLook == 4 ? "Sea4_Glow" : "Bubble");
        return root;
    }

    /// <summary>
    /// A fish: the root faces +Y (the heading); "Model" turns the right-facing drawing to it and holds the
    /// tail (at the joint, under the body) and the body. Mid and special fish carry a health bar,
    /// "Canvas/Image_SliderBG/Image_Fill", which floats level above them.
    /// </summary>
    public static Node Fish(FishShape shape)
    {
        var root = new Node(shape.Name);
        var model = root.CreateChild("Model");
        // This quarter turn is the model's resting angle. The rotation tweens below are relative
        // so that they swing around it; an absolute one would turn the fish off its heading.
        model.LocalRotation = 90f;
        var tailNode = model.CreateChild("Tail", shape.Joint.X, shape.Joint.Y);
        var tail = tailNode.AddComponent<SpriteRenderer>();
        tail.Sprite = shape.Name + "_Tail";
        tail.SortingLayer = "Fish";
        tail.SortingOrder = 0;
        var bodyNode = model.CreateChild("Body");
        var body = bodyNode.AddComponent<SpriteRenderer>();
        body.Sprite = shape.Name;
        body.SortingLayer = "Fish";
        body.SortingOrder = 1;

        // The collider in the root's frame: the model's length runs along +Y.
        var box = root.AddComponent<BoxCollider>();
        // Width and height swap because the drawing is turned: a shape 2 long and 1 high gets a
        // box 0.75 wide and 1.7 tall. The drawing's horizontal midpoint likewise becomes a Y
        // offset, so edges at -1.2 and 0.8 give -0.2.
        box.Size = new Vector2(shape.Height * 0.75f, shape.Length * 0.85f);
        box.Offset = new Vector2(0f, (shape.Left + shape.Right) / 2f);
        // Contacts arrive through the trigger callbacks that Fish implements, which pass them to
        // OnHitted and OnHittedEnd.
        box.IsTrigger = true;
        box.Layer = GameLayers.Fish;

        var look = root.AddComponent<FishLook>();
        look.Model = model;
        look.Body = body;
        look.Tail = tail;
        look.SwayDegrees = shape.SwayDegrees;
        look.SwayRate = shape.Kind == FishShape.Family.Small ? 2.2f : 1.3f;
        // Half the body height plus a gap of 0.3: a fish 1 high has its bar at 0.8.
        look.BarHeight = shape.Height / 2f + 0.3f;

        // Small fish have no "Canvas" child at all, which is why Fish.AssignBloodAndSlider looks
        // it up with a null check.
        if (shape.Kind != FishShape.Family.Small) look.Canvas = HealthBar(root, shape);

        var anim = root.AddComponent<TweenAnimator>();
        // Endless shaking, 7 degrees out and back at 0.05 seconds a swing; it ends when
        // Fish.StopParalysis pauses and rewinds it.
        anim.Add(Tidecrest.Fish.ParalysisAnim).Rotate(7f, 0.05f, target: "Model", ease: Ease.Linear, loops: -1, loopType: LoopType.Yoyo, relative: true);
        // Body and tail are separate sprites, so each needs its own flash track for the whole fish
        // to light up on a hit.
        anim.Add(Tidecrest.Fish.BloodReduceAnim)
            .Flash(0f, 0.3f, from: 0.85f, target: "Model/Body", ease: Ease.OutQuad)
            .Flash(0f, 0.3f, from: 0.85f, target: "Model/Tail", ease: Ease.OutQuad);
        if (shape.Kind == FishShape.Family.Small)
        {
            // The shrink waits 0.2 seconds and takes 0.3, so it ends together with the 0.5 second
            // spin.
            anim.Add(Tidecrest.Fish.DieAnim)
                .Rotate(540f, 0.5f, target: "Model", ease: Ease.OutQuad, relative: true)
                .Scale(0f, 0.3f, target: "Model", ease: Ease.InQuad, delay: 0.2f);
        }
        else
        {
            // Six swings of 0.1 seconds match the 0.6 second flash, and the even count brings the
            // model back to its starting angle before any fade begins.
            anim.Add(Tidecrest.Fish.DieAnim)
                .Rotate(-12f, 0.1f, target: "Model", ease: Ease.InOutQuad, loops: 6, loopType: LoopType.Yoyo, relative: true)
                .Flash(0f, 0.6f, from: 1f, target: "Model/Body", ease: Ease.InQuad);
            // Fish.StartDeath chains this after the death animation when asked to fade; if the
            // name is not found, the fish goes straight to its kill report.
            anim.Add(Tidecrest.Fish.FadeAnim)
                .Fade(0f, 0.45f, target: "Model/Body", ease: Ease.InQuad)
                .Fade(0f, 0.45f, target: "Model/Tail", ease: Ease.InQuad)
                .Scale(new Vector3(0.6f, 0.6f, 1f), 0.45f, target: "Model", ease: Ease.InQuad);
        }
        return root;
    }

    /// <summary>
    /// Returns the canvas node, which FishLook keeps. The node names make up Fish.SliderPath, so
    /// both must change together.
    /// </summary>
    private static Node HealthBar(Node root, FishShape shape)
    {
        var canvasNode = root.CreateChild("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingLayer = "Fish";
        // Body and tail use orders 0 and 1 in this same layer, so the bar draws over them.
        canvas.SortingOrder = 100;
        // Lengths of 1, 2 and 3 give bar widths of 0.9, 1.4 and 1.6: the first is raised to the
        // minimum, the last cut to the maximum.
        float width = Math.Clamp(shape.Length * 0.7f, 0.9f, 1.6f);
        var bgNode = canvasNode.CreateChild("Image_SliderBG");
        var bg = bgNode.AddComponent<Image>();
        bg.Size = new Vector2(width, 0.2f);
        bg.CornerRadius = 0.1f;
        bg.Color = UiKitColors.BarBack.WithAlpha(0.85f);
        bg.OutlineColor = UiKitColors.Ink;
        bg.OutlineWidth = 0.03f;
        bg.RaycastTarget = false;
        var fillNode = bgNode.CreateChild("Image_Fill");
        var fill = fillNode.AddComponent<Image>();
        // Leaves 0.03 free at each end, the width of the outline. The corner radius is half the
        // height on both images, which makes the ends fully round.
        fill.Size = new Vector2(width - 0.06f, 0.13f);
        fill.CornerRadius = 0.065f;
        fill.Color = UiKitColors.BarFill;
        fill.BottomColor = UiKitColors.BarFillDark;
        // Fish.FillSlider sets the amount to current over maximum health, so the bar shortens
        // without being resized.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        // Starts hidden, and the base Fish.AssignBloodAndSlider hides it again for kinds without
        // health.
        canvasNode.SetActive(false);
        return canvasNode;
    }

    /// <summary>A cannonball: the sprite of its level arrives on show; the circle finds the fish it overlaps.</summary>
    public static Node CannonBall()
    {
        var root = new Node("CannonBall");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "Bullet_01";
        sr.SortingLayer = "Battery";
        // Within the "Battery" layer the ball draws over nets, at 1, and under the fire cross, at
        // 10.
        sr.SortingOrder = 2;
        var c = root.AddComponent<CircleCollider>();
        c.Radius = 0.16f;
        c.Layer = GameLayers.Bullet;
        root.AddComponent<RigidBody>();
        return root;
    }

    /// <summary>A net: it grows ("WaterDrop_Scale", a four-key curve the net sets on show), then fades ("Net_Clear").</summary>
    public static Node Net()
    {
        var root = new Node("Net");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "S_Net1";
        sr.SortingLayer = "Battery";
        sr.SortingOrder = 1;
        var c = root.AddComponent<CircleCollider>();
        c.Radius = 0.72f;
        c.IsTrigger = true;
        c.Layer = GameLayers.Net;
        // Switched off as built, so a net touches no fish until its collider is enabled.
        c.Enabled = false;
        var anim = root.AddComponent<TweenAnimator>();
        // The numbers are time and value pairs. Over 0.5 seconds the net starts at half size,
        // swells to 1.05 at 0.25 seconds and settles at 1 from 0.375 seconds on.
        var grow = anim.Add(FishNet.GrowAnim).Scale(1f, 0.5f, from: 0f).WithCurve(EaseCurve.FromPairs(0f, 0.5f, 0.5f, 1.05f, 0.75f, 1f, 1f, 1f));
        // Links by name, so the fade follows by itself. With its 0.15 second delay and 0.3 second
        // fade, the net is gone 0.95 seconds after it began to grow.
        grow.Next = FishNet.ClearAnim;
        anim.Add(FishNet.ClearAnim).Fade(0f, 0.3f, delay: 0.15f, ease: Ease.InQuad);
        return root;
    }

    public static Node FireCross()
    {
        var root = new Node("FireCross");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = "FireCross";
        sr.SortingLayer = "Battery";
        sr.SortingOrder = 10;
        sr.Color = Color.White.WithAlpha(0.9f);
        var anim = root.AddComponent<TweenAnimator>();
        // The cross comes to rest at 0.8 of its size, not 1; the easing carries it slightly past
        // that before it settles.
        anim.Add("FireCross_Show").Scale(0.8f, 0.15f, from: 0.5f, ease: Ease.OutBack);
        return root;
    }

    /// <summary>
    /// The root holds the placement that Entity.OnShow writes, along with KeepOnScreen, so the
    /// tweens all act on the "Text" child and leave the root's position alone.
    /// </summary>
    public static Node GroupCombo()
    {
        var root = new Node("GroupCombo");
        root.AddComponent<KeepOnScreen>();
        var textNode = root.CreateChild("Text");
        var t = textNode.AddComponent<Text>();
        t.FontSize = 64f;
        t.Color = UiKitColors.Gold;
        t.OutlineColor = UiKitColors.Ink;
        t.OutlineWidth = 5f;
        t.ShadowColor = new Color(0f, 0f, 0.1f, 0.4f);
        t.SortingLayer = "Tip";
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(Tidecrest.GroupCombo.ShowAnim)
            .Scale(1f, 0.25f, from: 0.4f, target: "Text", ease: Ease.OutBack)
            .Fade(1f, 0.15f, from: 0f, target: "Text");
        anim.Add(Tidecrest.GroupCombo.ZoomAnim).Scale(1f, 0.2f, from: 1.35f, target: "Text", ease: Ease.OutBack);
        // The text ends clear and 0.5 higher. The show animation restores scale and opacity but
        // has no move, so this offset must be rewound before the label is used again.
        anim.Add(Tidecrest.GroupCombo.FadeAnim)
            .Fade(0f, 0.4f, target: "Text", ease: Ease.InQuad)
            .Move(new Vector3(0f, 0.5f, 0f), 0.4f, target: "Text", ease: Ease.InQuad, relative: true);
        return root;
    }

    /// <summary>A puff of bubbles where a fish died.</summary>
    public static Node Bubbles()
    {
        var root = new Node("P_Bubble");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Sprite = "Bubble";
        // A fixed seed makes each newly built puff draw the same sequence of random values.
        ps.Random = new SeededRandom(14);
        ps.Looping = false;
        ps.Duration = 0.2f;
        // With no steady rate, the nine bubbles all come from the burst at time 0. The particle
        // limit equals that burst, so a larger burst needs a larger limit as well.
        ps.Rate = 0f;
        ps.Bursts.Add(new Burst(0f, 9));
        ps.MaxParticles = 9;
        ps.Lifetime = new MinMax(0.8f, 1.4f);
        ps.Speed = new MinMax(0.6f, 1.6f);
        ps.Direction = 90f;
        ps.Spread = 80f;
        // Gravity points up here, so the bubbles keep rising while drag slows their first push.
        ps.Gravity = new Vector2(0f, 1.2f);
        ps.Drag = 0.8f;
        ps.Shape = EmitterShape.Circle;
        ps.Radius = 0.3f;
        ps.Size = new MinMax(0.12f, 0.3f);
        // Bubbles already released stay where they are in the world, even if the emitter node
        // moves.
        ps.SimulationSpace = SimulationSpace.World;
        // Opacity goes from 0.9 at birth to 0.8 at 60 percent of life, then to 0, so a bubble
        // vanishes without a pop; the last is gone after 1.4 seconds at most.
        ps.AlphaOverLife = EaseCurve.FromPairs(0f, 0.9f, 0.6f, 0.8f, 1f, 0f);
        ps.SortingLayer = "Effect";
        return root;
    }
}
