/*
 * Adds the strings of the current language from an XML text to the localization component.
 * ParseData ignores its user data and hands over to the static ParseDictionary, which walks the
 * matching sections and adds their strings one by one. Failure shows as a logged warning and a
 * false result, and strings added before it are not removed here.
 */
using System.Xml;
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;

namespace Tidecrest;

/// <summary>
/// Reads a dictionary: root "Dictionaries", elements "Dictionary" with a "Language" attribute, and in the
/// one of the current language, elements "String" with "Key" and "Value".
/// </summary>
public sealed class XmlLocalizationHelper : IDictionaryParser
{
    public bool ParseData(LocalizationComponent localization, string dictionaryText, object? userData) =>
        ParseDictionary(localization, dictionaryText);

    public static bool ParseDictionary(LocalizationComponent localization, string text)
    {
        try
        {
            string currentLanguage = localization.Language.ToString();
            var doc = new XmlDocument { XmlResolver = null };
            // A text with a DOCTYPE throws while loading, which the catch below turns into false.
            using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            {
                doc.Load(reader);
            }
            var root = doc.SelectSingleNode("Dictionaries");
            if (root == null) throw new XmlException("The root element 'Dictionaries' is missing.");
            foreach (XmlNode dictionary in root.ChildNodes)
            {
                if (dictionary.Name != "Dictionary") continue;
                var language = dictionary.Attributes?.GetNamedItem("Language")?.Value;
                // The comparison is exact, including case. A text with no section for the current
                // language still returns true, having added nothing.
                if (language != currentLanguage) continue;
                foreach (XmlNode str in dictionary.ChildNodes)
                {
                    if (str.Name != "String") continue;
                    var key = str.Attributes?.GetNamedItem("Key")?.Value;
                    var value = str.Attributes?.GetNamedItem("Value")?.Value;
                    // A missing attribute is passed on as null. One refused string ends the whole
                    // parse, so the strings after it are not read.
                    if (!localization.AddRawString(key, value))
                    {
                        Log.Warning("Can not add raw string with key {0} which may be invalid or duplicate.", Quoted.Text(key ?? string.Empty));
                        return false;
                    }
                }
            }
            return true;
        }
        catch (Exception exception)
        {
            Log.Warning("Can not parse dictionary {0} with exception '{1}'.", Quoted.Text(text), $"{exception.Message}\n{exception.StackTrace}");
            return false;
        }
    }
}
