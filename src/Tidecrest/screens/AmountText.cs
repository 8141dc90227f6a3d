using System.Globalization;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// An amount label: the text of the node shows one or more amounts in the chosen notation, through a
/// pattern ("{0}", "+{0}", "{0}/{1}"). It keeps the amounts, so a change of notation rewrites it at once
/// (<see cref="RefreshAll"/>) and the hover tip (<see cref="AmountTip"/>) can show their whole values.
/// A label whose text was since set to something else by other code is left alone.
/// </summary>
public sealed class AmountText : Component
{
    private BigInteger[] m_Values = Array.Empty<BigInteger>();
    private string m_Written = string.Empty;

    /// <summary>How the amounts are put into the text; "{0}" is the first.</summary>
    public string Pattern { get; private set; } = "{0}";

    public IReadOnlyList<BigInteger> Values => m_Values;

    /// <summary>Shown without the zero decimals of the notation ("10k", "1e4"), as on a chart's axis.</summary>
    public bool Round
    {
        get => m_Round;
        set
        {
            if (m_Round == value) return;
            m_Round = value;
            Refresh();
        }
    }
    private bool m_Round;

    /// <summary>Width in design pixels the hover tip reacts to; 0 measures the text roughly from its characters.</summary>
    public float HoverWidth { get; set; }

    /// <summary>The text still shows what this label wrote (no other code has set it since).</summary>
    public bool IsCurrent => m_Values.Length > 0 && Node?.GetComponent<Text>() is { } t && ReferenceEquals(t.Value, m_Written);

    /// <summary>Shows one amount on the text (made an amount label if it is not one yet).</summary>
    public static AmountText? Show(Text? text, BigInteger? value, string pattern = "{0}") =>
        text == null ? null : Show(text, pattern, value ?? BigInteger.Zero);

    /// <summary>Shows several amounts on the text through the pattern.</summary>
    public static AmountText? Show(Text? text, string pattern, params BigInteger[] values)
    {
        if (text?.Node == null) return null;
        var label = text.Node.GetOrAddComponent<AmountText>();
        label.Pattern = pattern;
        label.m_Values = values;
        label.Write(text);
        return label;
    }

    /// <summary>Writes the amounts again in the notation in force.</summary>
    public void Refresh()
    {
        if (!IsCurrent) return;
        Write(Node!.GetComponent<Text>()!);
    }

    /// <summary>The whole values through the pattern, grouped as the language groups digits ("1,234,567/2,000,000").</summary>
    public string ExactText(Language language)
    {
        var parts = new object[m_Values.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = NumberDisplay.Exact(m_Values[i], language);
        return string.Format(CultureInfo.InvariantCulture, Pattern, parts);
    }

    /// <summary>Every amount label under the node (shown or not) writes itself again: a new notation reaches every screen at once.</summary>
    public static void RefreshAll(Node root)
    {
        foreach (var label in root.GetComponentsInChildren<AmountText>(includeInactive: true)) label.Refresh();
    }

    private void Write(Text text)
    {
        var parts = new object[m_Values.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = m_Round ? NumberDisplay.FormatRound(m_Values[i]) : NumberDisplay.Format(m_Values[i]);
        m_Written = string.Format(CultureInfo.InvariantCulture, Pattern, parts);
        text.Value = m_Written;
    }
}
