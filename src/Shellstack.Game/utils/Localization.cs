using Shellstack.Engine;

namespace Shellstack.Game.Utils;

/// <summary>
/// Translates terms into the player's language (English for now) from the term table in the
/// content folder, read once per runtime and kept among its resources.
/// </summary>
public static class Localization
{
    /// <summary>Resource path of the English table (content/localization/en.json).</summary>
    public const string EnglishTablePath = "localization/en";

    /// <summary>The current runtime's table, read on first use.</summary>
    public static LocalizationTable Table
    {
        get
        {
            var resources = Runtime.Current.Resources;
            var table = resources.Load<LocalizationTable>(EnglishTablePath);
            if (table != null) return table;
            table = LocalizationTable.Load(resources.FileFor(EnglishTablePath));
            resources.Register(EnglishTablePath, table);
            return table;
        }
    }

    /// <summary>The text of <paramref name="term"/>, or the term itself (with one warning) when the table lacks it.</summary>
    public static string Translate(string term) => Table.Translate(term);
}
