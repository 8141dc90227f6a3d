using System.Numerics;

namespace Tidecrest.Autoplay;

/// <summary>Now and then holds the pointer on a big fish in the shooting area, so every fire-slot cannon shoots at it.</summary>
public sealed class AimSkill : Skill
{
    public const int HoldFrames = 30;
    private long m_Next = 30 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Options.AimEverySeconds <= 0f || bot.Frames < m_Next) return null;
        var sea = StateDump.Background();
        if (sea == null) return null;
        Fish? target = null;
        foreach (var fish in sea.FishList)
        {
            if (fish.DontFire() || fish.DeadPlaying || fish.GetFishType() == DRFish.FishType.SmallFish) continue;
            var p = fish.CachedTransform.Position;
            if (!GameBackground.InShootingArea(p) || !bot.Reader.OnSea(bot.Reader.ScreenOfWorld(p))) continue;
            target = fish;
            break;
        }
        if (target == null) return null;
        m_Next = bot.Frames + (long)(bot.Options.AimEverySeconds * 30);
        Vector2? Follow()
        {
            if (target.DeadPlaying || target.DontFire() || !sea.FishList.Contains(target)) return null;
            // A finger follows the fish while it is in the shooting area (what lies under it is the sea's business).
            var p = target.CachedTransform.Position;
            return GameBackground.InShootingArea(p) ? bot.Reader.ScreenOfWorld(p) : null;
        }
        var g = Gesture.Hold(Features.Aim, Follow, HoldFrames);
        g.SettleFrames = 4;
        return g;
    }
}
