using System.Numerics;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The cannon widget: the turret plate (the picture that takes touches, "CannonEntity") with the barrel
/// turning on it, the muzzle, and a badge with the level.
/// </summary>
public static class CannonUIItemTemplate
{
    /// <summary>The win of a merge ("Merge_Win") and the label of the new level it raises.</summary>
    public const string MergeWinAnim = "Merge_Win", MergeLevelName = "Text_MergeLevel";

    /// <summary>How big the drawn cannon is against its sprites' own size.</summary>
    public const float BodyScale = 0.8f;

    public static Node Build()
    {
        var root = new Node("Cannon");
        root.SetActive(false);
        var pop = root.CreateChild("Pop");
        var entity = pop.CreateChild("CannonEntity");
        entity.LocalScale = new Vector3(BodyScale, BodyScale, 1f);
        var plate = entity.AddComponent<Image>();
        plate.Sprite = "CannonBase_01";
        plate.Size = new Vector2(1.49f, 1.49f);
        plate.RaycastTarget = true;
        var barrelNode = entity.CreateChild("Barrel");
        var barrel = barrelNode.AddComponent<SpriteRenderer>();
        barrel.Sprite = "Cannon_01";
        var muzzle = barrelNode.CreateChild("BallPos", 0f, 0.95f);
        var recoil = entity.AddComponent<TweenAnimator>();
        // The barrel kicks back along itself and springs out again.
        recoil.Add("Shoot_Back").Scale(new Vector3(1f, 0.86f, 1f), 0.06f, target: "Barrel", ease: Ease.OutQuad, loops: 2, loopType: LoopType.Yoyo);

        var badge = UiKit.Panel(root, "Image_Badge", 46, -44, 50, 50, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 25f, UiKit.Palette.Ink, 3f);
        badge.RaycastTarget = false;
        var text = UiKit.Label(badge.Transform, "Text_Level", 0, -1, "1", 30, Color.White, outline: 3f);

        // A merge's win: a white flash from the new cannon, its badge popping, its new level rising above it.
        var flash = UiKit.Panel(root, "Image_MergeFlash", 0, 0, 150, 150, Color.White.WithAlpha(0.9f), null, 75f);
        flash.RaycastTarget = false;
        flash.Transform.AddComponent<CanvasGroup>().Alpha = 0f;
        flash.Transform.SetSiblingIndex(1);
        var rise = UiKit.Label(root, MergeLevelName, 0, 70, "", 46, UiKit.Palette.Gold, outline: 5f, outlineColor: UiKit.Palette.Ink);
        rise.ShadowColor = new Color(0f, 0f, 0.1f, 0.35f);
        rise.Transform.AddComponent<CanvasGroup>().Alpha = 0f;

        var anim = root.AddComponent<TweenAnimator>();
        anim.Add("New").Scale(1f, 0.32f, from: 0.35f, target: "Pop", ease: Ease.OutBack);
        anim.Add(MergeWinAnim)
            .Fade(0f, 0.4f, from: 0.95f, target: "Image_MergeFlash", ease: Ease.OutQuad)
            .Scale(1.7f, 0.4f, from: 0.6f, target: "Image_MergeFlash", ease: Ease.OutQuad)
            .Scale(1f, 0.45f, from: 1.9f, target: "Image_Badge", ease: Ease.OutBack)
            .Fade(1f, 0.12f, from: 0f, target: MergeLevelName)
            .Scale(1f, 0.35f, from: 0.3f, target: MergeLevelName, ease: Ease.OutBack)
            .Move(new Vector3(0f, UiKit.Px(150f), 0f), 0.9f, from: new Vector3(0f, UiKit.Px(60f), 0f), target: MergeLevelName, ease: Ease.OutQuad)
            .Fade(0f, 0.3f, target: MergeLevelName, delay: 0.65f, ease: Ease.InQuad);
        anim.Add("Left_Move").Move(new Vector3(-0.32f, 0f, 0f), 0.125f, target: "Pop", ease: Ease.OutQuad, relative: true, loops: 2, loopType: LoopType.Yoyo);
        anim.Add("Right_Move").Move(new Vector3(0.32f, 0f, 0f), 0.125f, target: "Pop", ease: Ease.OutQuad, relative: true, loops: 2, loopType: LoopType.Yoyo);

        var item = root.AddComponent<CannonUIItem>();
        item.CannonImage = barrel;
        item.BaseImage = plate;
        item.LevelText = text;
        item.BallPos = muzzle;
        item.CannonEntity = entity;
        // Left inactive: it wakes (and joins the game) once it is put in a slot.
        return root;
    }
}

/// <summary>The deck's particle effects: the sparkle of a merge and the flash of a cannon set on a fire slot.</summary>
public static class DeckEffects
{
    public static Node Sparkling()
    {
        var root = new Node("P_Sparkling");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Sprite = "Star";
        ps.Additive = true;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.Rate = 0f;
        ps.Bursts.Add(new Burst(0f, 22));
        ps.Lifetime = new MinMax(0.45f, 0.8f);
        ps.Speed = new MinMax(1.2f, 3.2f);
        ps.Size = new MinMax(0.18f, 0.42f);
        ps.Spread = 360f;
        ps.Drag = 2.5f;
        ps.AngularVelocity = new MinMax(-180f, 180f);
        ps.StartColor = Color.Hex("#FFF4B0");
        ps.StartColorB = Color.Hex("#FFD23C");
        ps.SizeOverLife = EaseCurve.FromPairs(0f, 0.6f, 0.2f, 1f, 1f, 0.2f);
        ps.AlphaOverLife = EaseCurve.FromPairs(0f, 1f, 0.6f, 1f, 1f, 0f);
        return root;
    }

    public static Node Setup()
    {
        var root = new Node("P_Setup");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Sprite = "Spark";
        ps.Additive = true;
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.Rate = 0f;
        ps.Bursts.Add(new Burst(0f, 16));
        ps.Shape = EmitterShape.Circle;
        ps.Radius = 0.7f;
        ps.Lifetime = new MinMax(0.35f, 0.6f);
        ps.Speed = new MinMax(0.4f, 1.2f);
        ps.Size = new MinMax(0.16f, 0.3f);
        ps.Spread = 360f;
        ps.StartColor = Color.Hex("#FFE08A");
        ps.AlphaOverLife = EaseCurve.FromPairs(0f, 1f, 1f, 0f);
        return root;
    }
}
