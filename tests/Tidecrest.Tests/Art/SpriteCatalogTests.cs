/*
 * Checks the sprites SpriteCatalog draws by reading their raw pixels, pivots and anchors rather
 * than comparing them with stored pictures. RenderedArt draws a sprite on the first request for
 * its name and hands the same image to later callers, so tests must not write to its Rgba buffer.
 * The determinism and unknown-name tests call SpriteCatalog.Render directly and bypass that cache.
 * Pixel rows run from the top down while world Y points up, which is why conversions around the
 * pivot add X but subtract Y.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tidecrest.Desktop.Art;

namespace Tidecrest.Tests.Art;

/// <summary>Every sprite drawn once per test run and shared by the art tests.</summary>
internal static class RenderedArt
{
    /// <summary>
    /// Keyed by the exact, case-sensitive name. The concurrent dictionary lets tests that run in
    /// parallel share it without a lock.
    /// </summary>
    private static readonly ConcurrentDictionary<string, SpriteImage> Cache = new();

    /// <summary>
    /// A null render becomes an exception, so nothing is stored for that name and a later call
    /// tries again. Two threads racing on one name may both draw it, but only one result is kept
    /// and both receive that one.
    /// </summary>
    public static SpriteImage Get(string name) =>
        Cache.GetOrAdd(name, n => SpriteCatalog.Render(n) ?? throw new InvalidOperationException($"{n} did not render"));

    public static IEnumerable<object[]> AllNames => SpriteCatalog.AllNames.Select(n => new object[] { n });

    /// <summary>
    /// Alpha is the last of four bytes per pixel. In an image 10 wide, pixel (3, 2) is number 23
    /// and its alpha is byte 95. Coordinates are not checked, so x equal to Width reads the start
    /// of the next row instead of failing.
    /// </summary>
    public static byte Alpha(SpriteImage s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];
}

public class SpriteCatalogTests
{
    /// <summary>
    /// Base names from which the tests derive the "Boss_" and "_Tail" variants. Adding one here
    /// makes the catalogue test expect four more names and the body test run two more cases.
    /// </summary>
    private static readonly string[] FishModels =
    {
        "SmallFish01", "SmallFish02", "SmallFish03", "SmallFish04", "MidFish01", "MidFish02", "MidFish03", "MidFish04",
        "LanternFish", "DevilFish", "Turtle", "Shark",
    };

    /// <summary>Sprites meant to fill their whole frame (backdrops, tiles), so their edges may be painted.</summary>
    private static readonly HashSet<string> FullFrame = new() { "Sea1", "Sea2", "Sea3", "Sea3_KelpNear", "Sea4", "LaserBeam", "LightRay" };

    /// <summary>
    /// Yields each model and its boss, so 12 models give 24 cases. Tails are left out because the
    /// test looks them up from the body name.
    /// </summary>
    public static IEnumerable<object[]> FishBodies =>
        FishModels.SelectMany(m => new[] { m, "Boss_" + m }).Select(n => new object[] { n });

    [Fact]
    public void CatalogueOffersExactlyTheNamesTheGameAsksFor()
    {
        var expected = new List<string>();
        // The two-digit format makes level 1 "Cannon_01", not "Cannon_1". The 40 levels contribute
        // 120 names.
        for (int i = 1; i <= 40; i++) expected.AddRange(new[] { $"Cannon_{i:00}", $"CannonBase_{i:00}", $"Bullet_{i:00}" });
        foreach (var m in FishModels) expected.AddRange(new[] { m, m + "_Tail", "Boss_" + m, "Boss_" + m + "_Tail" });
        expected.AddRange(new[]
        {
            "Sea1", "Sea2", "Sea3", "Sea3_KelpNear", "Sea4", "Sea4_Glow", "Bubble", "LightRay",
            "S_Net1", "S_Net2", "S_Net3", "Coin", "Diamond", "Star", "Spark", "Lightning", "PoisonBubble", "LaserBeam",
            "FireCross", "Treasure", "Crown", "Burst_Critical", "Slot_Cannon", "Slot_Fire", "Slot_Locked", "Logo",
        });
        // The prefix keeps icons such as "Icon_Coin" and "Icon_Star" apart from the plain "Coin"
        // and "Star" sprites listed above.
        expected.AddRange(new[]
        {
            "Coin", "Diamond", "Settings", "Upgrade", "Shop", "ElecNet", "Laser", "Poison", "DoubleEarning", "MoreFish",
            "DoubleBullet", "DiamondBonus", "AutoMerge", "Sell", "Lock", "Close", "Boss", "Ad", "Hand", "Music", "Sound",
            "Vibrate", "Language", "Numbers", "Stats", "Saves", "Keys", "Check", "Star", "NetProbability", "NetRange", "LowerCost", "HigherPrice",
            "FireVelocity", "CriticalProbability", "Bounds", "Hurt", "SFEarning", "MFEarning", "BFEarning",
        }.Select(i => "Icon_" + i));

        // Rules out a repeated entry in this hand-written list first, since the comparison below
        // counts duplicates and would otherwise blame the catalogue. Sorting both sides ordinally
        // makes catalogue order and the machine's culture irrelevant.
        Assert.Equal(expected.Count, expected.Distinct().Count());
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), SpriteCatalog.AllNames.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(RenderedArt.AllNames), MemberType = typeof(RenderedArt))]
    public void SpriteRendersAWellFormedPaintedImage(string name)
    {
        var s = RenderedArt.Get(name);
        Assert.Equal(name, s.Name);
        Assert.True(s.Width > 1 && s.Height > 1);
        // Four bytes per pixel with no padding between rows; Alpha and the loops below index the
        // buffer on that basis.
        Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
        Assert.InRange(s.PivotX, 0f, 1f);
        Assert.InRange(s.PivotY, 0f, 1f);
        // Exact float comparison works here because these whole numbers are represented exactly. A
        // new density has to be added to this list.
        Assert.True(s.PixelsPerUnit is 50f or 100f or 125f or 200f, $"unexpected pixels per unit {s.PixelsPerUnit}");

        // Starting at byte 3 and stepping by 4 visits just the alpha bytes. A single pixel at 128
        // or above is enough to pass.
        int solid = 0;
        for (int i = 3; i < s.Rgba.Length; i += 4) if (s.Rgba[i] >= 128) solid++;
        Assert.True(solid > 0, $"{name} has no opaque pixels");

        // Straight alpha: a fully transparent pixel carries no colour.
        for (int i = 0; i < s.Rgba.Length; i += 4)
            if (s.Rgba[i + 3] == 0) Assert.True(s.Rgba[i] == 0 && s.Rgba[i + 1] == 0 && s.Rgba[i + 2] == 0);
    }

    [Theory]
    [MemberData(nameof(RenderedArt.AllNames), MemberType = typeof(RenderedArt))]
    public void DrawingFitsInsideItsImage(string name)
    {
        // Exempt names still appear as passing cases, because they return before any check.
        if (FullFrame.Contains(name)) return;
        var s = RenderedArt.Get(name);
        // A painted outermost row or column means part of the drawing was cut off.
        for (int x = 0; x < s.Width; x++)
        {
            // Even an alpha of 1 fails, so a soft or antialiased fringe must also end before the
            // outermost row.
            Assert.True(RenderedArt.Alpha(s, x, 0) == 0, $"{name} is cut at the top");
            Assert.True(RenderedArt.Alpha(s, x, s.Height - 1) == 0, $"{name} is cut at the bottom");
        }
        for (int y = 0; y < s.Height; y++)
        {
            Assert.True(RenderedArt.Alpha(s, 0, y) == 0, $"{name} is cut at the left");
            Assert.True(RenderedArt.Alpha(s, s.Width - 1, y) == 0, $"{name} is cut at the right");
        }
    }

    /// <summary>
    /// The cases pin down the naming rules: levels run from 1 to 40, case matters, only fish have
    /// bosses, and a tail has no tail of its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Cannon_00")]
    [InlineData("Cannon_41")]
    [InlineData("cannon_01")]
    [InlineData("Boss_Cannon_01")]
    [InlineData("Shark_Tail_Tail")]
    public void UnknownNamesRenderNothing(string name) => Assert.Null(SpriteCatalog.Render(name));

    [Theory]
    [InlineData("Sea2")]
    [InlineData("Cannon_17")]
    [InlineData("Boss_MidFish01")]
    [InlineData("Lightning")]
    [InlineData("Logo")]
    public void RenderingIsDeterministic(string name)
    {
        // Both images are drawn afresh. Two reads through RenderedArt would return one object and
        // compare it with itself.
        var a = SpriteCatalog.Render(name)!;
        var b = SpriteCatalog.Render(name)!;
        Assert.Equal((a.Width, a.Height, a.PivotX, a.PivotY), (b.Width, b.Height, b.PivotX, b.PivotY));
        Assert.True(a.Rgba.AsSpan().SequenceEqual(b.Rgba));
    }

    [Theory]
    [InlineData("Sea1")]
    [InlineData("Sea3_KelpNear")]
    [InlineData("Bubble")]
    public void ABackdropReadIntoTheCallersMemoryHasTheCataloguesPixels(string name)
    {
        // Declared outside the callback so the assertions can inspect the buffer and the finally
        // block can release its pin.
        byte[]? room = null;
        var handle = default(GCHandle);
        try
        {
            // The callback receives the pixel size and returns the address to draw into. The array
            // must be pinned because the garbage collector could otherwise move it while only a
            // raw address refers to it, and it stays pinned until the finally block.
            var img = Seas.BackdropInto(name, (w, h) =>
            {
                room = new byte[w * h * 4];
                handle = GCHandle.Alloc(room, GCHandleType.Pinned);
                return handle.AddrOfPinnedObject();
            });
            if (name == "Bubble")
            {
                // Not a backdrop: nothing drawn, no memory asked for.
                Assert.Null(img);
                Assert.Null(room);
                return;
            }
            var expected = RenderedArt.Get(name);
            // The pixels live in the caller's buffer, so the returned image carries only the
            // metadata, which must match the ordinary render.
            Assert.Empty(img!.Rgba);
            Assert.Equal((expected.Width, expected.Height, expected.PivotX, expected.PivotY, expected.PixelsPerUnit), (img.Width, img.Height, img.PivotX, img.PivotY, img.PixelsPerUnit));
            Assert.True(expected.Rgba.AsSpan().SequenceEqual(room));
        }
        finally
        {
            // When the callback never ran, as with "Bubble", the handle is still default and
            // calling Free on it would throw.
            if (handle.IsAllocated) handle.Free();
        }
    }

    [Theory]
    [MemberData(nameof(FishBodies))]
    public void FishBodyCarriesATailJointAndAMatchingTail(string body)
    {
        var s = RenderedArt.Get(body);
        Assert.True(s.Anchors.TryGetValue("tail", out var joint), $"{body} has no tail anchor");
        Assert.Contains(body + "_Tail", SpriteCatalog.AllNames);

        // The joint sits on the body, behind its centre (fish face +X).
        Assert.True(joint.X < 0, $"{body} tail joint is not behind the centre");
        // The joint is in world units from the pivot. With width 200, PivotX 0.5, 100 pixels per
        // unit and joint.X of -0.4, px is 100 - 40 = 60.
        float px = s.PivotX * s.Width + joint.X * s.PixelsPerUnit;
        float py = s.PivotY * s.Height - joint.Y * s.PixelsPerUnit;
        Assert.InRange(px, 0, s.Width - 1);
        Assert.InRange(py, 0, s.Height - 1);
        // Any nonzero alpha counts as body, so the joint may sit on a translucent part but not on
        // empty space.
        Assert.True(RenderedArt.Alpha(s, (int)px, (int)py) > 0, $"{body} tail joint is off the body");

        // The tail hangs from its pivot backwards: most of it lies left of the joint.
        var tail = RenderedArt.Get(body + "_Tail");
        // Body and tail need one density, or their pixels would be drawn at different scales where
        // they join.
        Assert.Equal(s.PixelsPerUnit, tail.PixelsPerUnit);
        // Pixels in the pivot column itself count as right, which makes the comparison slightly
        // stricter.
        int pivotColumn = (int)(tail.PivotX * tail.Width);
        long left = 0, right = 0;
        for (int y = 0; y < tail.Height; y++)
            for (int x = 0; x < tail.Width; x++)
                if (RenderedArt.Alpha(tail, x, y) > 0) { if (x < pivotColumn) left++; else right++; }
        Assert.True(left > right, $"{body}_Tail does not trail behind its joint");
    }

    [Fact]
    public void BossesAreLargerThanTheirFish()
    {
        foreach (var m in FishModels)
        {
            var fish = RenderedArt.Get(m);
            var boss = RenderedArt.Get("Boss_" + m);
            // Dividing by the density compares world widths, because pixel counts mislead when
            // densities differ. A fish 200 pixels wide at 100 per unit is 2 units, so its boss
            // must exceed 3.2.
            Assert.True(boss.Width / boss.PixelsPerUnit > fish.Width / fish.PixelsPerUnit * 1.6f, $"Boss_{m} is not clearly larger");
        }
    }

    /// <summary>
    /// Each cannon as a coarse grey-level picture on a common world-space grid around the axis.
    /// Grey levels drop the hue, so levels must differ by shape and detail, not colour alone.
    /// </summary>
    private static float[] GreySignature(SpriteImage s)
    {
        const int cols = 36, rows = 48;
        // With 36 by 48 cells of 0.05 units, the grid spans X from -0.9 to 0.9 and Y from 1.5 down
        // to -0.9, with the pivot at the origin.
        const float left = -0.9f, top = 1.5f, cell = 0.05f;
        var sig = new float[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float sum = 0;
                int n = 0;
                // Average a few samples per cell.
                for (int sy = 0; sy < 3; sy++)
                    for (int sx = 0; sx < 3; sx++)
                    {
                        // Samples sit at the centres of a 3 by 3 split of the cell, at 1/6, 3/6
                        // and 5/6 of its side.
                        float wx = left + (c + (sx + 0.5f) / 3) * cell, wy = top - (r + (sy + 0.5f) / 3) * cell;
                        int px = (int)(s.PivotX * s.Width + wx * s.PixelsPerUnit);
                        int py = (int)(s.PivotY * s.Height - wy * s.PixelsPerUnit);
                        // Counted before the bounds check, so the divisor is always 9 and samples
                        // outside the image act as transparent.
                        n++;
                        if (px < 0 || py < 0 || px >= s.Width || py >= s.Height) continue;
                        int i = (py * s.Width + px) * 4;
                        float a = s.Rgba[i + 3] / 255f;
                        // The weights add up to 1, so grey stays within 0 to 1. A sample then adds
                        // 0 when transparent, 0.5 when opaque black and 1 when opaque white.
                        float grey = (0.3f * s.Rgba[i] + 0.59f * s.Rgba[i + 1] + 0.11f * s.Rgba[i + 2]) / 255f;
                        // Alpha carries the silhouette, grey the detail inside it.
                        sum += a * (0.5f + 0.5f * grey);
                    }
                sig[r * cols + c] = sum / n;
            }
        return sig;
    }

    [Fact]
    public void EveryCannonLevelLooksDifferentInGrey()
    {
        var sigs = Enumerable.Range(1, 40).Select(l => GreySignature(RenderedArt.Get($"Cannon_{l:00}"))).ToArray();
        // Visits each pair once, 780 for 40 levels. Index 0 is level 1, hence the + 1 in the
        // message.
        for (int a = 0; a < sigs.Length; a++)
            for (int b = a + 1; b < sigs.Length; b++)
            {
                float diff = 0;
                for (int i = 0; i < sigs[a].Length; i++) diff += MathF.Abs(sigs[a][i] - sigs[b][i]);
                // Cells range from 0 to 1, so passing takes the equivalent of more than five cells
                // turning from empty to opaque white, or more than ten from empty to opaque black.
                Assert.True(diff > 5f, $"Cannon_{a + 1:00} and Cannon_{b + 1:00} are too alike ({diff:F1})");
            }
    }

    [Fact]
    public void ContactSheetIsAPng()
    {
        // The random name keeps parallel runs from sharing a file. Deleting it in the finally
        // block does not throw if the file was never written.
        string path = Path.Combine(Path.GetTempPath(), $"tidecrest-sheet-{Guid.NewGuid():N}.png");
        try
        {
            ArtPreview.WriteContactSheet(path, new[] { "Cannon_01", "SmallFish01", "Icon_Coin" }, 120, 3);
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 1000);
            // Only the first four signature bytes are compared; the picture itself is not decoded.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally { File.Delete(path); }
    }
}
