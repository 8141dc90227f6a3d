using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest;

/// <summary>
/// The player's save: a typed cache over the persistent key/value store. Values load lazily on first
/// read; every set is written through at once. Amounts are kept as decimal text, times as local time
/// text "yyyy-MM-dd HH:mm:ss" (a time never stored reads as <see cref="DateTime.MinValue"/>).
/// <para>
/// A stored value that does not read back is never lost: the whole save is copied aside under a dated
/// name before anything can be written over it, the problem is logged and kept as a notice for the
/// player, and that value reads as its default.
/// </para>
/// </summary>
public sealed partial class PersistentDataComponent
{
    public const string kDateFormat = "yyyy-MM-dd HH:mm:ss";
    public const string kDateFormatShort = "yyyy-MM-dd";

    private readonly IKeyValueStore m_Store;
    private readonly IClock? m_Clock;

    private readonly Dictionary<string, int> m_CachedIntData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> m_CachedBoolData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_CachedFloatData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_CachedStringData = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_OnlyInMemoryKeys = new(StringComparer.Ordinal);

    // Parsed forms of string keys, so amounts and times are not parsed on every read.
    private readonly Dictionary<string, BigInteger> m_CachedAmounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> m_CachedDates = new(StringComparer.Ordinal);

    /// <param name="store">The preference store the save lives in.</param>
    /// <param name="clock">The game's clock; the framework's when not given.</param>
    /// <param name="movedAside">
    /// Set when the save file had to be moved aside before the store was opened (see
    /// <see cref="SaveFile.Open"/>): what was wrong and where the old file is now.
    /// </param>
    public PersistentDataComponent(IKeyValueStore store, IClock? clock = null, SaveFile.MovedAside? movedAside = null)
    {
        m_Store = store;
        m_Clock = clock;
        if (movedAside is { } aside)
        {
            BackupPath = aside.BackupPath;
            ReportMovedAside(aside.Problem, aside.BackupPath);
        }
        else if (store is SqliteKeyValueStore { RecoveredProblem: { } problem } sqlite)
        {
            BackupPath = sqlite.BackupPath;
            ReportMovedAside(problem, sqlite.BackupPath ?? sqlite.Path);
        }
        TakeKeptRepairs();
        CheckStoredValues();
    }

    public IKeyValueStore Store => m_Store;

    // The game's clock; before the game has one (a component made on its own), the system's.
    private static readonly IClock s_FallbackClock = new SystemClock();
    private DateTime Now => (m_Clock ?? GameEntry.Framework?.Clock ?? s_FallbackClock).Now;

    // ---- generic typed access ------------------------------------------------------------------------

    public int GetIntValue(string key, int defaultValue)
    {
        if (m_CachedIntData.TryGetValue(key, out int cached)) return cached;
        int value = defaultValue;
        if (TryRead(key, out _, out var text))
        {
            if (TryParseInt(text, out int parsed)) value = parsed;
            else ReportUnreadable(key, text);
        }
        m_CachedIntData[key] = value;
        return value;
    }

    public bool GetBoolValue(string key, bool defaultValue)
    {
        if (m_CachedBoolData.TryGetValue(key, out bool cached)) return cached;
        bool value = defaultValue;
        if (TryRead(key, out _, out var text))
        {
            if (TryParseInt(text, out int parsed)) value = parsed != 0;
            else ReportUnreadable(key, text);
        }
        m_CachedBoolData[key] = value;
        return value;
    }

    public float GetFloatValue(string key, float defaultValue)
    {
        if (m_CachedFloatData.TryGetValue(key, out float cached)) return cached;
        float value = defaultValue;
        if (TryRead(key, out _, out var text))
        {
            if (TryParseFloat(text, out float parsed)) value = parsed;
            else ReportUnreadable(key, text);
        }
        m_CachedFloatData[key] = value;
        return value;
    }

    /// <summary>The stored text, or null when the key was never stored (nothing is cached then).</summary>
    public string? GetStringValue(string key)
    {
        if (m_CachedStringData.TryGetValue(key, out var cached)) return cached;
        if (!TryRead(key, out _, out var text)) return null;
        m_CachedStringData[key] = text;
        return text;
    }

    public void SetIntValue(string key, int value, bool onlyInMemory = false)
    {
        m_CachedIntData[key] = value;
        Write(key, StoredKind.Int, value.ToString(CultureInfo.InvariantCulture), onlyInMemory);
    }

    public void SetBoolValue(string key, bool value, bool onlyInMemory = false)
    {
        m_CachedBoolData[key] = value;
        Write(key, StoredKind.Int, value ? "1" : "0", onlyInMemory);
    }

    /// <summary>Stores a float key; the game only ever stores whole numbers in one.</summary>
    public void SetFloatValue(string key, int value, bool onlyInMemory = false)
    {
        m_CachedFloatData[key] = value;
        Write(key, StoredKind.Float, ((float)value).ToString("R", CultureInfo.InvariantCulture), onlyInMemory);
    }

    public void SetStringValue(string key, string value, bool onlyInMemory = false)
    {
        m_CachedStringData[key] = value;
        m_CachedAmounts.Remove(key);
        m_CachedDates.Remove(key);
        Write(key, StoredKind.String, value, onlyInMemory);
    }

    /// <summary>A bool straight from the store, past the cache.</summary>
    public bool GetPlayerPrefsBool(string key, bool defaultValue)
    {
        if (!TryRead(key, out _, out var text)) return defaultValue;
        if (TryParseInt(text, out int v)) return v != 0;
        ReportUnreadable(key, text);
        return defaultValue;
    }

    /// <summary>A bool straight into the store, past the cache.</summary>
    public void SavePlayerPrefsBool(string key, bool value) => StoreWrite(key, StoredKind.Int, value ? "1" : "0");

    public bool HasKey(string key)
    {
        try
        {
            return m_Store.HasKey(key);
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be asked for '{0}': {1}", key, ex.Message);
            return false;
        }
    }

    /// <summary>Drops every cached reading of the key (of whatever type it was read as).</summary>
    private void ForgetCached(string key)
    {
        m_CachedIntData.Remove(key);
        m_CachedBoolData.Remove(key);
        m_CachedFloatData.Remove(key);
        m_CachedStringData.Remove(key);
        m_CachedAmounts.Remove(key);
        m_CachedDates.Remove(key);
    }

    public void Remove(string key)
    {
        m_Unsaved.Remove(key);
        ForgetCached(key);
        m_OnlyInMemoryKeys.Remove(key);
        try
        {
            m_Store.Delete(key);
        }
        catch (Exception ex)
        {
            Log.Error("'{0}' could not be removed from the save: {1}", key, ex.Message);
        }
    }

    /// <summary>Writes every cached value that is not memory-only; with <paramref name="abnormal"/> also flushes to disk.</summary>
    public void Synchronize(bool abnormal)
    {
        var values = new List<(string, StoredKind, string)>();
        foreach (var (k, v) in m_CachedIntData)
            if (!m_OnlyInMemoryKeys.Contains(k)) values.Add((k, StoredKind.Int, v.ToString(CultureInfo.InvariantCulture)));
        foreach (var (k, v) in m_CachedBoolData)
            if (!m_OnlyInMemoryKeys.Contains(k)) values.Add((k, StoredKind.Int, v ? "1" : "0"));
        foreach (var (k, v) in m_CachedFloatData)
            if (!m_OnlyInMemoryKeys.Contains(k)) values.Add((k, StoredKind.Float, v.ToString("R", CultureInfo.InvariantCulture)));
        foreach (var (k, v) in m_CachedStringData)
            if (!m_OnlyInMemoryKeys.Contains(k)) values.Add((k, StoredKind.String, v));
        try
        {
            m_Store.SetMany(values);
            m_Unsaved.Clear();
            if (abnormal) m_Store.Flush();
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be written: {0}", ex.Message);
        }
    }

    /// <summary>Forgets everything, in memory and in the store.</summary>
    public void Clear()
    {
        m_CachedIntData.Clear();
        m_CachedBoolData.Clear();
        m_CachedFloatData.Clear();
        m_CachedStringData.Clear();
        m_CachedAmounts.Clear();
        m_CachedDates.Clear();
        m_OnlyInMemoryKeys.Clear();
        m_Unsaved.Clear();
        try
        {
            m_Store.DeleteAll();
        }
        catch (Exception ex)
        {
            Log.Error("The save could not be cleared: {0}", ex.Message);
        }
    }

    // ---- amounts and times ---------------------------------------------------------------------------

    /// <summary>A stored amount, or null when none is stored or it does not read as a whole number.</summary>
    public BigInteger? GetAmountValue(string key)
    {
        if (m_CachedAmounts.TryGetValue(key, out var cached)) return cached;
        var text = GetStringValue(key);
        if (text == null) return null;
        if (!TryParseAmount(text, out var value))
        {
            ReportUnreadable(key, text);
            return null;
        }
        m_CachedAmounts[key] = value;
        return value;
    }

    public void SetAmountValue(string key, BigInteger value)
    {
        SetStringValue(key, value.ToString());
        m_CachedAmounts[key] = value;
    }

    /// <summary>A stored time; <see cref="DateTime.MinValue"/> when never stored or unreadable.</summary>
    public DateTime GetDateValue(string key)
    {
        if (m_CachedDates.TryGetValue(key, out var cached)) return cached;
        var text = GetStringValue(key);
        var value = DateTime.MinValue;
        if (text != null)
        {
            if (TryParseDate(text, out var parsed)) value = parsed;
            else ReportUnreadable(key, text);
        }
        m_CachedDates[key] = value;
        return value;
    }

    public void SetDateValue(string key, DateTime value)
    {
        SetStringValue(key, value.ToString(kDateFormat, CultureInfo.InvariantCulture));
        // What is kept is what reads back: whole seconds.
        m_CachedDates[key] = new DateTime(value.Year, value.Month, value.Day, value.Hour, value.Minute, value.Second, value.Kind);
    }

    // ---- timers --------------------------------------------------------------------------------------

    private readonly HashSet<string> m_FutureStarts = new(StringComparer.Ordinal);

    /// <summary>
    /// The start time of a timer (a boost, a tool or boss cool-down, automatic merging) as every timer
    /// counts it. A stored start that lies in the future (the clock was set back) counts as now, and
    /// now is written over it once, so the timer runs its length from here and never longer; a start
    /// never stored reads as the earliest date (long finished). All timer getters of the save read
    /// through here.
    /// </summary>
    public DateTime GetTimerStart(string key)
    {
        var stored = GetDateValue(key);
        var now = Now;
        if (stored <= now) return stored;
        m_FutureStarts.Add(key);
        Log.Info("The saved start '{0}' ({1}) lies in the future; it counts from now.",
            key, stored.ToString(kDateFormat, CultureInfo.InvariantCulture));
        SetDateValue(key, now);
        return GetDateValue(key);
    }

    /// <summary>Whether this run found the start of <paramref name="key"/> in the future (and counted it from then).</summary>
    public bool StartWasInTheFuture(string key) => m_FutureStarts.Contains(key);

    /// <summary>
    /// Seconds from a timer's start to now, never negative: a clock set back behind a start counts as
    /// no time passed, so a countdown computed from it never runs longer than its full length.
    /// </summary>
    public double SecondsSince(DateTime start)
    {
        double s = (Now - start).TotalSeconds;
        return s > 0 ? s : 0;
    }

    /// <summary>Seconds a timer of <paramref name="lengthSeconds"/> started at <paramref name="start"/> still runs: between 0 and its length.</summary>
    public double SecondsLeft(DateTime start, double lengthSeconds)
    {
        if (lengthSeconds <= 0) return 0;
        return Math.Clamp(lengthSeconds - SecondsSince(start), 0, lengthSeconds);
    }

    // ---- parsing -------------------------------------------------------------------------------------

    /// <summary>A whole number as the save writes it: an optional minus and decimal digits, nothing else.</summary>
    public static bool TryParseInt(string text, out int value)
    {
        value = 0;
        return SaveKeys.IsWholeNumber(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>Amount text as the save writes it: a whole decimal number (no empty text, no fraction).</summary>
    public static bool TryParseAmount(string text, out BigInteger value)
    {
        value = BigInteger.Zero;
        if (!SaveKeys.IsWholeNumber(text)) return false;
        try
        {
            value = new BigInteger(text);
            return true;
        }
        catch (Exception ex) when (ex is BigIntegerException or FormatException or OverflowException or ArgumentException)
        {
            value = BigInteger.Zero;
            return false;
        }
    }

    /// <summary>A time exactly as the save writes it ("yyyy-MM-dd HH:mm:ss"); nothing else is a time.</summary>
    public static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, kDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    // ---- the store -----------------------------------------------------------------------------------

    private bool TryRead(string key, out StoredKind kind, out string text)
    {
        try
        {
            return m_Store.TryGet(key, out kind, out text);
        }
        catch (Exception ex)
        {
            Log.Error("'{0}' could not be read from the save: {1}", key, ex.Message);
            kind = default;
            text = string.Empty;
            return false;
        }
    }

    private void Write(string key, StoredKind kind, string text, bool onlyInMemory)
    {
        if (onlyInMemory)
        {
            m_OnlyInMemoryKeys.Add(key);
            return;
        }
        m_OnlyInMemoryKeys.Remove(key);
        StoreWrite(key, kind, text);
    }

    // ---- writes that fail -----------------------------------------------------------------------------

    /// <summary>How often values the store refused are tried again while nothing new is written.</summary>
    public const float RetrySeconds = 2f;

    // Values the store refused, by key, written again (all in one transaction) with the next write.
    private readonly Dictionary<string, (StoredKind Kind, string Text, long Order)> m_Unsaved = new(StringComparer.Ordinal);
    private long m_UnsavedOrder;
    private int m_FailedWrites;
    private bool m_WriteNoticeGiven;
    private float m_SinceRetry;

    /// <summary>The keys whose latest value the store has not taken yet.</summary>
    public IReadOnlyCollection<string> UnsavedKeys => m_Unsaved.Keys;

    /// <summary>Why the store last refused a write, while values wait; null when nothing waits.</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>
    /// Writes one value through. A write that fails is tried once more; if it still fails the value is
    /// kept, the player is told once ("Progress could not be saved …"), and every write after that
    /// (and <see cref="Update"/> every <see cref="RetrySeconds"/>) tries all kept values first, in one
    /// transaction, so they are saved in full as soon as the store takes writes again.
    /// </summary>
    private void StoreWrite(string key, StoredKind kind, string text)
    {
        if (m_Unsaved.Count == 0)
        {
            if (TrySet(key, kind, text, out _) || TrySet(key, kind, text, out var error))
                return;
            m_Unsaved[key] = (kind, text, m_UnsavedOrder++);
            WriteFailed(key, error!);
            return;
        }
        m_Unsaved[key] = (kind, text, m_UnsavedOrder++);
        if (TryWriteUnsaved(out var again)) return;
        WriteFailed(key, again!);
    }

    private bool TrySet(string key, StoredKind kind, string text, out Exception? error)
    {
        try
        {
            m_Store.Set(key, kind, text);
            error = null;
            return true;
        }
        catch (Exception ex)
        {
            error = ex;
            return false;
        }
    }

    /// <summary>Writes the kept values in one transaction, oldest first; true when they were taken.</summary>
    private bool TryWriteUnsaved(out Exception? error)
    {
        var values = m_Unsaved.OrderBy(u => u.Value.Order).Select(u => (u.Key, u.Value.Kind, u.Value.Text)).ToList();
        try
        {
            m_Store.SetMany(values);
        }
        catch (Exception ex)
        {
            error = ex;
            UnsavedReason = ex.Message;
            return false;
        }
        m_Unsaved.Clear();
        UnsavedReason = null;
        error = null;
        if (m_FailedWrites > 0)
        {
            Log.Info("The save takes writes again; the {0} values that waited after {1} failed writes are saved.", values.Count, m_FailedWrites);
            m_FailedWrites = 0;
        }
        return true;
    }

    private void WriteFailed(string key, Exception error)
    {
        UnsavedReason = error.Message;
        if (m_FailedWrites++ == 0)
            Log.Error("'{0}' could not be written to the save (tried twice): {1}. {2} values wait for the next write.", key, error.Message, m_Unsaved.Count);
        if (m_WriteNoticeGiven) return;
        m_WriteNoticeGiven = true;
        string reason = Notices.Reason(error.Message);
        Notices.Post("save-write", () => Notices.Say("Notice_SaveFailed",
            "Progress could not be saved ({Reason}). It is kept and saved as soon as the disk takes it again.", ("Reason", reason)));
    }

    /// <summary>
    /// Once a frame with the real seconds since the last: while values wait, they are tried again every
    /// <see cref="RetrySeconds"/>, so they reach the disk as soon as it takes them, even when the game
    /// writes nothing new.
    /// </summary>
    public void Update(float realSeconds)
    {
        if (m_Unsaved.Count == 0)
        {
            m_SinceRetry = 0f;
            return;
        }
        m_SinceRetry += Math.Max(0f, realSeconds);
        if (m_SinceRetry < RetrySeconds) return;
        m_SinceRetry = 0f;
        TryWriteUnsaved(out _);
    }

    /// <summary>Tries once more to write what waits (when the game closes); true when nothing waits any more.</summary>
    public bool SaveWaiting() => m_Unsaved.Count == 0 || TryWriteUnsaved(out _);
}
