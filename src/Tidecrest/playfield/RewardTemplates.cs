using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Node trees of the reward feedback: the floating labels (coins, damage with its critical starburst,
/// diamonds, the boss's counting coins, the combo bonus), the coin and diamond bursts that fly to the
/// counters, the boss's gold burst and diamond reward, and the drifting treasure chest.
/// </summary>
public static class RewardTemplates
{
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color Cyan = Color.Hex("#7FF3FF");
    private static readonly Color Ink = Color.Hex("#1B2440");
    private static readonly Color Ember = Color.Hex("#6A1E08");

    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetEntityAsset("DeadTip"), () => CoinLabel("DeadTip", 40f));
        templates.Register(AssetUtility.GetEntityAsset("DeadTipMidFish"), () => CoinLabel("DeadTipMidFish", 54f));
        templates.Register(AssetUtility.GetEntityAsset("DeadTipCombo"), ComboLabel);
        templates.Register(AssetUtility.GetEntityAsset("DeadTipBoss"), BossLabel);
        templates.Register(AssetUtility.GetEntityAsset("DeadDiamondTip"), DiamondLabel);
        templates.Register(AssetUtility.GetEntityAsset("BloodReduceTip"), DamageLabel);
        templates.Register(AssetUtility.GetEntityAsset("Treasure"), Treasure);
        templates.Register(AssetUtility.GetEffectAssets("P_Gold_SmallFish"), () => FlyingBurst("P_Gold_SmallFish", "Coin", 6, 0.3f, 11));
        templates.Register(AssetUtility.GetEffectAssets("P_Gold_MiddleFish"), () => FlyingBurst("P_Gold_MiddleFish", "Coin", 12, 0.36f, 12));
        templates.Register(AssetUtility.GetEffectAssets("P_Diamond"), () => FlyingBurst("P_Diamond", "Diamond", 4, 0.42f, 13));
        templates.Register(AssetUtility.GetEffectAssets(BossFish.GoldEffect), () => FlyingBurst(BossFish.GoldEffect, "Coin", 24, 0.46f, 15, spread: 300f, speed: 6f));
        templates.Register(AssetUtility.GetEffectAssets(BossFish.DiamondEffect), BossDiamonds);
    }

    private static Text LabelText(Node parent, string name, float size, Color color, Color outline)
    {
        var t = parent.CreateChild(name).AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.OutlineColor = outline;
        t.OutlineWidth = size > 50f ? 5f : 4f;
        t.ShadowColor = new Color(0f, 0f, 0.1f, 0.35f);
        t.SortingLayer = "Tip";
        return t;
    }

    /// <summary>Pops in from a speck and rises; "Text_Fade" follows and the label leaves.</summary>
    private static void PopAndRise(TweenAnimator anim, float rise, params string[] movers)
    {
        var show = anim.Add(TipLabel.ShowAnim).Scale(1f, 0.2f, target: "", ease: Ease.OutBack);
        foreach (var m in movers) show.Move(new Vector3(0f, rise, 0f), 0.55f, target: m, ease: Ease.OutQuad, relative: true);
        show.Next = TipLabel.FadeAnim;
    }

    /// <summary>The coins of a kill: gold "+12".</summary>
    public static Node CoinLabel(string name, float size)
    {
        var root = new Node(name);
        root.AddComponent<KeepOnScreen>();
        LabelText(root, "Text", size, Gold, Ink);
        var anim = root.AddComponent<TweenAnimator>();
        PopAndRise(anim, 0.6f, "Text");
        anim.Add(TipLabel.FadeAnim)
            .Fade(0f, 0.3f, target: "Text", ease: Ease.InQuad)
            .Move(new Vector3(0f, 0.25f, 0f), 0.3f, target: "Text", relative: true);
        return root;
    }

    /// <summary>A hit: a white "-30", or a critical "-45" inside an orange starburst.</summary>
    public static Node DamageLabel()
    {
        var root = new Node("BloodReduceTip");
        root.AddComponent<KeepOnScreen>();
        var plain = LabelText(root, BloodReduceTip.DamagePath, 38f, Color.White, Ink);
        plain.ShadowColor = Color.Clear;
        var frame = root.CreateChild(BloodReduceTip.FramePath);
        var burst = frame.AddComponent<SpriteRenderer>();
        burst.Sprite = "Burst_Critical";
        burst.Size = new Vector2(1.3f, 1.3f);
        burst.SortingLayer = "Tip";
        var critical = LabelText(frame, "Text_Critical", 46f, Color.Hex("#FFFBE6"), Ember);
        critical.SortingOrder = 1;
        critical.OutlineWidth = 5f;
        frame.SetActive(false);
        var anim = root.AddComponent<TweenAnimator>();
        PopAndRise(anim, 0.45f, BloodReduceTip.DamagePath, BloodReduceTip.FramePath);
        anim.Add(TipLabel.FadeAnim)
            .Fade(0f, 0.25f, target: BloodReduceTip.DamagePath, delay: 0.1f, ease: Ease.InQuad)
            .Fade(0f, 0.25f, target: BloodReduceTip.FramePath, delay: 0.1f, ease: Ease.InQuad)
            .Fade(0f, 0.25f, target: BloodReduceTip.CriticalPath, delay: 0.1f, ease: Ease.InQuad);
        return root;
    }

    /// <summary>Diamonds won: a gem and a cyan "+3" that rise and fade in one go.</summary>
    public static Node DiamondLabel()
    {
        var root = new Node("DeadDiamondTip");
        root.AddComponent<KeepOnScreen>();
        var body = root.CreateChild("Body");
        LabelText(body, "Text", 46f, Cyan, Ink).Alignment = TextAlignment.Left;
        body.Find("Text")!.LocalPosition = new Vector3(0.02f, 0f, 0f);
        var gem = body.CreateChild("Image_Diamond", -0.32f, 0f).AddComponent<SpriteRenderer>();
        gem.Sprite = "Diamond";
        gem.Size = new Vector2(0.5f, 0.5f);
        gem.SortingLayer = "Tip";
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(TipLabel.ShowAnim)
            .Scale(1f, 0.25f, ease: Ease.OutBack)
            .Move(new Vector3(0f, 0.9f, 0f), 1.1f, target: "Body", ease: Ease.OutQuad, relative: true)
            .Fade(0f, 0.3f, target: "Body/Text", delay: 0.8f, ease: Ease.InQuad)
            .Fade(0f, 0.3f, target: "Body/Image_Diamond", delay: 0.8f, ease: Ease.InQuad);
        return root;
    }

    /// <summary>The boss's coins: a big gold amount that pops in, counts up, then fades upwards.</summary>
    public static Node BossLabel()
    {
        var root = new Node("DeadTipBoss");
        root.AddComponent<KeepOnScreen>();
        var body = root.CreateChild("Body");
        LabelText(body, "Text", 76f, Gold, Ink).OutlineWidth = 6f;
        var coin = body.CreateChild("Image_Coin", 0f, 0.95f).AddComponent<SpriteRenderer>();
        coin.Sprite = "Coin";
        coin.Size = new Vector2(0.8f, 0.8f);
        coin.SortingLayer = "Tip";
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(TipLabel.ShowAnim)
            .Scale(1f, 0.35f, ease: Ease.OutBack)
            .Scale(1.12f, 0.5f, from: 1f, target: "Body", delay: 0.35f, ease: Ease.InOutSine, loops: 4, loopType: LoopType.Yoyo);
        anim.Add(TipLabel.FadeAnim)
            .Fade(0f, 0.45f, target: "Body/Text", ease: Ease.InQuad)
            .Fade(0f, 0.45f, target: "Body/Image_Coin", ease: Ease.InQuad)
            .Move(new Vector3(0f, 0.6f, 0f), 0.45f, target: "Body", ease: Ease.InQuad, relative: true);
        return root;
    }

    /// <summary>The combo bonus: it pops in, then rises and fades ("Text_Move") while its coins fly to the counter.</summary>
    public static Node ComboLabel()
    {
        var root = new Node("DeadTipCombo");
        root.AddComponent<KeepOnScreen>();
        LabelText(root, "Text", 60f, Gold, Ink).OutlineWidth = 5f;
        var coins = FlyingBurst("P_Coins", "Coin", 6, 0.34f, 16);
        root.AddChild(coins);
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(TipLabel.ShowAnim).Scale(1f, 0.3f, ease: Ease.OutBack).Next = DeadTipCombo.MoveAnim;
        anim.Add(DeadTipCombo.MoveAnim)
            .Move(new Vector3(0f, 1.2f, 0f), 1.2f, target: "Text", ease: Ease.OutQuad, relative: true)
            .Fade(0f, 0.4f, target: "Text", delay: 0.8f, ease: Ease.InQuad);
        return root;
    }

    /// <summary>
    /// A burst of coins or gems thrown up that slows, hovers, then flies to a counter (its
    /// <see cref="ParMove"/>). It keeps its own dice, not the game's, and lives long enough for the
    /// last particle to arrive.
    /// </summary>
    public static Node FlyingBurst(string name, string sprite, int count, float size, int seed, float spread = 140f, float speed = 4.5f)
    {
        var root = new Node(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.Random = new SeededRandom(seed);
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.Rate = 0f;
        ps.Bursts.Add(new Burst(0f, count));
        ps.MaxParticles = count;
        ps.Lifetime = new MinMax(4.5f, 5f);
        ps.Speed = new MinMax(speed * 0.5f, speed);
        ps.Direction = 90f;
        ps.Spread = spread;
        ps.Gravity = new Vector2(0f, -3f);
        ps.Drag = 2.6f;
        ps.Size = new MinMax(size * 0.85f, size);
        ps.AngularVelocity = new MinMax(-160f, 160f);
        ps.SimulationSpace = SimulationSpace.World;
        ps.AlphaOverLife = EaseCurve.FromPairs(0f, 1f, 0.9f, 1f, 1f, 0f);
        ps.SortingLayer = "Effect";
        root.AddComponent<ParMove>().FlyType = sprite == "Diamond" ? ParMove.MoveType.FishDiamond : ParMove.MoveType.FishCoin;
        return root;
    }

    /// <summary>The boss's diamonds: a cyan "+6" that rises and fades, and the gems that fly to the counter.</summary>
    public static Node BossDiamonds()
    {
        var root = new Node(BossFish.DiamondEffect);
        root.AddComponent<KeepOnScreen>();
        var text = LabelText(root, "Text", 64f, Cyan, Ink);
        text.OutlineWidth = 5f;
        var gems = FlyingBurst("P_Diamond", "Diamond", 6, 0.5f, 17, spread: 200f, speed: 5f);
        root.AddChild(gems);
        var anim = root.AddComponent<TweenAnimator>();
        anim.Add(TipLabel.ShowAnim)
            .Scale(1f, 0.3f, from: 0.3f, target: "Text", ease: Ease.OutBack)
            .Move(new Vector3(0f, 1.1f, 0f), 1.6f, target: "Text", ease: Ease.OutQuad, relative: true)
            .Fade(0f, 0.4f, target: "Text", delay: 1.4f, ease: Ease.InQuad);
        return root;
    }

    /// <summary>
    /// A treasure chest on the sea: it grows in ("Treasure_In") at the left edge of open water, bobs,
    /// drifts across open water to its right edge along "Treasure_Path" and, at the end of the path,
    /// shrinks and fades away there; the chest picture is a button, so it never lies under a control.
    /// </summary>
    public static Node Treasure()
    {
        var root = new Node("Treasure");
        var path = TreasurePath();
        var chest = root.CreateChild("Chest", path[0].X, path[0].Y);
        var canvasNode = chest.CreateChild("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingLayer = "Battery";
        canvas.SortingOrder = 40;
        var picture = canvasNode.CreateChild("Button_Chest");
        var img = picture.AddComponent<Image>();
        img.Sprite = "Treasure";
        img.Size = new Vector2(1.4f, 1.42f);
        img.RaycastTarget = true;
        picture.AddComponent<Button>();
        var glitter = chest.CreateChild("P_Glitter").AddComponent<ParticleSystem>();
        glitter.Sprite = "Spark";
        glitter.Additive = true;
        glitter.Random = new SeededRandom(21);
        glitter.Rate = 5f;
        glitter.Shape = EmitterShape.Circle;
        glitter.Radius = 0.7f;
        glitter.Lifetime = new MinMax(0.5f, 0.9f);
        glitter.Speed = new MinMax(0.05f, 0.25f);
        glitter.Spread = 360f;
        glitter.Size = new MinMax(0.12f, 0.24f);
        glitter.AlphaOverLife = EaseCurve.FromPairs(0f, 0f, 0.3f, 1f, 1f, 0f);
        glitter.SortingLayer = "Effect";
        glitter.PlayOnEnable = true;

        var anim = root.AddComponent<TweenAnimator>();
        // The entity comes in at a hundredth of its size: it takes its full size at once, and the chest
        // grows where it stands (growing the whole entity would bring the chest out from the sea's middle).
        anim.Add(Tidecrest.Treasure.ShowAnim)
            .Scale(1f, 1f / 30f, target: "", ease: Ease.Linear)
            .Scale(1f, 0.4f, from: 0.01f, target: "Chest", ease: Ease.OutBack);
        anim.Add(Tidecrest.Treasure.PathAnim)
            .Path(path, TreasureSeconds, PathMode.Smooth, target: "Chest", ease: Ease.InOutSine)
            .Scale(0.4f, TreasureOutSeconds, from: 1f, target: "Chest", delay: TreasureSeconds - TreasureOutSeconds, ease: Ease.InQuad)
            .Fade(0f, TreasureOutSeconds, from: 1f, target: "Chest/Canvas/Button_Chest", delay: TreasureSeconds - TreasureOutSeconds, ease: Ease.InQuad);
        anim.Add(Tidecrest.Treasure.BobAnim)
            .Rotate(6f, 0.9f, from: -6f, target: "Chest/Canvas/Button_Chest", ease: Ease.InOutSine, loops: -1, loopType: LoopType.Yoyo);
        return root;
    }

    /// <summary>Seconds the chest drifts; the last <see cref="TreasureOutSeconds"/> of them it shrinks and fades away.</summary>
    public const float TreasureSeconds = 18f, TreasureOutSeconds = 0.8f;

    /// <summary>Half the chest picture's size, its glow left out.</summary>
    public const float ChestHalfSize = 0.71f;

    /// <summary>
    /// The chest's drift: a gentle wave from the left edge of open water to its right edge, the whole
    /// picture inside it (a smooth path through these points stays within a few hundredths of them).
    /// </summary>
    public static Vector2[] TreasurePath()
    {
        float margin = ChestHalfSize + 0.15f;
        float left = OpenWater.Left + margin, right = OpenWater.Right - margin;
        float low = OpenWater.Bottom + 3.2f, high = OpenWater.Top - 2.6f;
        // Rising from the lower third to the upper third, with a swell up and down on the way.
        float[] swell = [0f, 0.8f, -0.3f, 0.8f, -0.3f, 0f];
        var points = new Vector2[swell.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (float)(points.Length - 1);
            points[i] = new Vector2(left + (right - left) * t, low + (high - low) * t + swell[i]);
        }
        return points;
    }
}
