using System.Globalization;
using System.Text;

namespace Tidecrest;

/// <summary>
/// The save's picture of progress over play time: one sample a minute of play (the coins earned in it
/// and the level played at its end). All samples cover the same number of minutes; when the list is
/// full (<see cref="Capacity"/> samples), neighbours are merged in pairs into samples twice as long, so
/// it always holds fewer than <see cref="Capacity"/> however long the save is played (500 hours of play
/// are 234 samples of 128 minutes).
/// <para>
/// Stored as one line of text: "1;width;minutes;coins;level;c:l,c:l,…", the format's version, the
/// minutes of a sample, the minutes, coins and level of the sample being filled, then the finished
/// samples, oldest first.
/// </para>
/// </summary>
public sealed class PlayHistory
{
    public const int Capacity = 240;
    public const int FormatVersion = 1;
    /// <summary>The longest a sample gets (minutes): far beyond any save, it keeps a damaged width from counting on for ever.</summary>
    public const int MaxWidth = 1 << 20;

    /// <summary>One stretch of play: the coins earned in it and the level (chapter × 100 + level) played at its end.</summary>
    public readonly record struct Sample(BigInteger Coins, int Level);

    private readonly List<Sample> m_Samples;
    private BigInteger m_PendingCoins = BigInteger.Zero;

    public PlayHistory()
    {
        m_Samples = new List<Sample>();
    }

    private PlayHistory(List<Sample> samples, int width, int pendingMinutes, BigInteger pendingCoins, int pendingLevel)
    {
        m_Samples = samples;
        Width = width;
        PendingMinutes = pendingMinutes;
        m_PendingCoins = pendingCoins;
        PendingLevel = pendingLevel;
    }

    /// <summary>Minutes of play each finished sample covers (1, 2, 4, …).</summary>
    public int Width { get; private set; } = 1;

    /// <summary>The finished samples, oldest first.</summary>
    public IReadOnlyList<Sample> Samples => m_Samples;

    /// <summary>Minutes already in the sample being filled (less than <see cref="Width"/>).</summary>
    public int PendingMinutes { get; private set; }

    public BigInteger PendingCoins => m_PendingCoins;

    public int PendingLevel { get; private set; }

    /// <summary>Minutes of play the history covers.</summary>
    public long Minutes => (long)m_Samples.Count * Width + PendingMinutes;

    /// <summary>One more minute of play: the coins earned in it and the level played at its end.</summary>
    public void AddMinute(BigInteger coins, int level)
    {
        m_PendingCoins += coins > BigInteger.Zero ? coins : BigInteger.Zero;
        PendingMinutes++;
        PendingLevel = level;
        if (PendingMinutes < Width) return;
        m_Samples.Add(new Sample(m_PendingCoins, PendingLevel));
        m_PendingCoins = BigInteger.Zero;
        PendingMinutes = 0;
        if (m_Samples.Count < Capacity) return;
        if (Width < MaxWidth) MergePairs();
        // Some two thousand years of play: the oldest stretch makes room instead.
        else m_Samples.RemoveAt(0);
    }

    /// <summary>Every two neighbours become one sample of twice the minutes: their coins added, the later level kept.</summary>
    private void MergePairs()
    {
        int kept = 0;
        for (int i = 0; i + 1 < m_Samples.Count; i += 2)
            m_Samples[kept++] = new Sample(m_Samples[i].Coins + m_Samples[i + 1].Coins, m_Samples[i + 1].Level);
        // An odd one out (never with an even capacity) starts the sample being filled.
        if (m_Samples.Count % 2 == 1)
        {
            var last = m_Samples[^1];
            m_PendingCoins += last.Coins;
            PendingMinutes += Width;
            PendingLevel = last.Level;
        }
        m_Samples.RemoveRange(kept, m_Samples.Count - kept);
        Width *= 2;
    }

    public string ToText()
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{FormatVersion};{Width};{PendingMinutes};{m_PendingCoins};{PendingLevel};");
        for (int i = 0; i < m_Samples.Count; i++)
        {
            if (i > 0) s.Append(',');
            s.Append(m_Samples[i].Coins.ToString()).Append(':').Append(m_Samples[i].Level.ToString(CultureInfo.InvariantCulture));
        }
        return s.ToString();
    }

    /// <summary>What is wrong with a stored history, if anything.</summary>
    public enum Problem
    {
        None,
        /// <summary>The text is not a history of this format.</summary>
        Unreadable,
        /// <summary>It reads, but holds what a history never can: more samples than its bound, a width that is no power of two, negative coins.</summary>
        OutOfRange,
    }

    /// <summary>Reads a stored history; with a problem, <paramref name="history"/> is a new, empty one.</summary>
    public static Problem TryParse(string? text, out PlayHistory history)
    {
        history = new PlayHistory();
        if (text == null) return Problem.Unreadable;
        var fields = text.Split(';');
        if (fields.Length != 6 || !Int(fields[0], out int version) || version != FormatVersion
            || !Int(fields[1], out int width) || !Int(fields[2], out int pending) || !Amount(fields[3], out var pendingCoins)
            || !Int(fields[4], out int pendingLevel))
            return Problem.Unreadable;
        var samples = new List<Sample>();
        if (fields[5].Length > 0)
        {
            var parts = fields[5].Split(',');
            if (parts.Length >= Capacity) return Problem.OutOfRange;
            foreach (var part in parts)
            {
                int colon = part.IndexOf(':');
                if (colon < 0 || !Amount(part[..colon], out var coins) || !Int(part[(colon + 1)..], out int level)) return Problem.Unreadable;
                if (coins < BigInteger.Zero || level < 0) return Problem.OutOfRange;
                samples.Add(new Sample(coins, level));
            }
        }
        bool powerOfTwo = width >= 1 && width <= MaxWidth && (width & (width - 1)) == 0;
        if (!powerOfTwo || pending < 0 || pending >= width || pendingCoins < BigInteger.Zero || pendingLevel < 0 || samples.Count >= Capacity)
            return Problem.OutOfRange;
        history = new PlayHistory(samples, width, pending, pendingCoins, pendingLevel);
        return Problem.None;
    }

    private static bool Int(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool Amount(string text, out BigInteger value)
    {
        value = BigInteger.Zero;
        if (text.Length == 0) return false;
        for (int i = 0; i < text.Length; i++)
            if (!(char.IsAsciiDigit(text[i]) || (i == 0 && text[i] == '-' && text.Length > 1))) return false;
        return PersistentDataComponent.TryParseAmount(text, out value);
    }
}
