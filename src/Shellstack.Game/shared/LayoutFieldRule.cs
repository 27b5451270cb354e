/*
 * Checks the configuration fields of a level entry against the rules its template declares.
 * Validate first goes over the names present in the JSON object and refuses one that no rule has,
 * then takes the rules in order and reads each given field through LayoutFields, which throws on a
 * wrong type. The first fault ends the check as an exception, so a level with two mistakes reports
 * them one at a time.
 */
using System.Globalization;
using System.Text.Json;

namespace Shellstack.Game.Shared;

public enum LayoutFieldKind { Int, Float, Bool, Choice }

/// <summary>
/// One configuration field a level template takes: its kind, whether the level must give it, its
/// range or its choices. A template with rules refuses fields it does not know, so a misspelt
/// name is caught instead of silently falling back to a default.
/// </summary>
public sealed record LayoutFieldRule(string Name, LayoutFieldKind Kind, bool Required = false, double Min = double.NegativeInfinity, double Max = double.PositiveInfinity, string[]? Choices = null)
{
    public static LayoutFieldRule Int(string name, int min, int max, bool required = false) => new(name, LayoutFieldKind.Int, required, min, max);
    public static LayoutFieldRule Float(string name, double min, double max, bool required = false) => new(name, LayoutFieldKind.Float, required, min, max);
    public static LayoutFieldRule Bool(string name) => new(name, LayoutFieldKind.Bool);
    public static LayoutFieldRule Choice(string name, bool required, params string[] choices) => new(name, LayoutFieldKind.Choice, required, Choices: choices);

    /// <summary>Checks an entry's fields against the rules; faults name the file, the entry and the field.</summary>
    public static void Validate(string template, LayoutFields fields, JsonElement element, IReadOnlyList<LayoutFieldRule> rules)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                bool known = false;
                // Names match by exact case: a rule for "speed" does not cover a field "Speed".
                for (int i = 0; i < rules.Count && !known; i++) known = rules[i].Name == p.Name;
                if (!known) throw fields.Fault(p.Name, $"unknown field of a {template} (it takes {Names(rules)})");
            }
        }
        foreach (var rule in rules)
        {
            // Has also marks the name as asked, so after a full check FirstUnread no longer
            // reports the fields that have rules.
            if (!fields.Has(rule.Name))
            {
                if (rule.Required) throw fields.Fault(rule.Name, $"missing (a {template} needs it)");
                continue;
            }
            rule.Check(template, fields);
        }
    }

    private void Check(string template, LayoutFields fields)
    {
        switch (Kind)
        {
            case LayoutFieldKind.Int:
                // The field is known to be present here, so the default passed along is never the
                // value checked.
                InRange(template, fields, fields.GetInt(Name, 0));
                break;
            case LayoutFieldKind.Float:
                InRange(template, fields, fields.GetFloat(Name, 0f));
                break;
            case LayoutFieldKind.Bool:
                // The read is the whole check: GetBool throws on anything but true or false, and
                // the value is dropped.
                fields.GetBool(Name, false);
                break;
            case LayoutFieldKind.Choice:
                var value = fields.GetString(Name, "");
                // Choices must be set for this kind, which the Choice factory sees to.
                if (Array.IndexOf(Choices!, value) < 0) throw fields.Fault(Name, $"'{value}' is not a {template}'s choice: one of {string.Join(", ", Choices!)}");
                break;
        }
    }

    private void InRange(string template, LayoutFields fields, double value)
    {
        // Both ends are allowed: an Int rule from 1 to 5 takes 1 and 5 and refuses 6. The
        // factories without a range leave the infinite defaults.
        if (value < Min || value > Max)
            throw fields.Fault(Name, $"{value.ToString(CultureInfo.InvariantCulture)} is out of range for a {template} ({Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)})");
    }

    private static string Names(IReadOnlyList<LayoutFieldRule> rules)
    {
        if (rules.Count == 0) return "no fields";
        var names = new string[rules.Count];
        for (int i = 0; i < rules.Count; i++) names[i] = rules[i].Name;
        return string.Join(", ", names);
    }
}
