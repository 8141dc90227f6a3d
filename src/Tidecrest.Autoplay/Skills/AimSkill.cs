using System.Numerics;

namespace Tidecrest.Autoplay;

/// <summary>Now and then holds the pointer on a big fish in the shooting area, so every fire-slot cannon shoots at it.</summary>
public sealed class AimSkill : Skill
{
    public const int HoldFrames = 30;
    /// <summary>The fish table's type of the small fish, which are not worth a finger.</summary>
    public const string SmallFish = "SmallFish";
    private long m_Next = 30 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Options.AimEverySeconds <= 0f || bot.Frames < m_Next) return null;
        int? target = null;
        foreach (var fish in bot.View.Fish)
        {
            if (!fish.Shootable || fish.Dying || fish.Type == SmallFish) continue;
            if (!fish.InShootingArea || !bot.Reader.OnSea(bot.Reader.ScreenOfWorld(fish.Position))) continue;
            target = fish.Id;
            break;
        }
        if (target is not int id) return null;
        m_Next = bot.Frames + (long)(bot.Options.AimEverySeconds * 30);
        Vector2? Follow()
        {
            foreach (var fish in bot.View.Fish)
            {
                if (fish.Id != id) continue;
                if (fish.Dying || !fish.Shootable) return null;
                // A finger follows the fish while it is in the shooting area (what lies under it is the sea's business).
                return fish.InShootingArea ? bot.Reader.ScreenOfWorld(fish.Position) : null;
            }
            return null;
        }
        var g = Gesture.Hold(Features.Aim, Follow, HoldFrames);
        g.SettleFrames = 4;
        return g;
    }
}
