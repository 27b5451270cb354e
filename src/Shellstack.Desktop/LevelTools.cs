/*
 * Carries out two commands on level files: one snaps the marked objects of a single level into
 * place, the other checks many levels and prints what it finds. Both register the game's templates
 * before working on a level, and both answer trouble with the content exit code. The check gathers
 * its problems in one list instead of stopping at the first.
 */
using System.Globalization;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>The authoring commands.</summary>
internal static class LevelTools
{
    public static int Layout(DesktopOptions options)
    {
        // The caller must have set the file: the ! only quiets the compiler and checks nothing at
        // run time.
        var file = options.LayoutLevelFile!;
        GameBootstrap.RegisterTemplates();
        try
        {
            // Snapped is tested first, since Written alone cannot tell a file with no marks from
            // one whose marked objects already sit right. All three outcomes count as success.
            var r = LevelLayoutTool.Run(file, options.Launch.ContentDirectory);
            if (r.Snapped == 0) Console.Out.WriteLine($"{file}: nothing is marked for snapping; left as it was");
            else if (!r.Written) Console.Out.WriteLine($"{file}: {r.Snapped} marked objects already in place; left as it was");
            else Console.Out.WriteLine($"{file}: {r.Snapped} marked objects, {r.Moved} moved, {r.Turned} turned; saved");
            return 0;
        }
        catch (ContentException e)
        {
            RunErrors.ReportContent(e);
            return RunErrors.ContentExitCode;
        }
    }

    public static int Check(DesktopOptions options)
    {
        GameBootstrap.RegisterTemplates();
        var problems = CheckContent(options.Launch.ContentDirectory, options.CheckLevelFiles);
        foreach (var p in problems) Console.Out.WriteLine(p.ToString());
        if (problems.Count == 0)
        {
            Console.Out.WriteLine("levels: all sound");
            return 0;
        }
        // Problems go to standard output and their count to standard error, so redirected output
        // holds just the problems.
        Console.Error.WriteLine($"levels: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return RunErrors.ContentExitCode;
    }

    /// <summary>Every problem of the shipped levels (the path table and each file it names) and of <paramref name="extraFiles"/>.</summary>
    internal static List<LevelProblem> CheckContent(string contentDirectory, IEnumerable<string> extraFiles)
    {
        var problems = new List<LevelProblem>();
        var files = new List<string>();
        var table = Path.Combine(contentDirectory, LevelPathTable.FileName);
        try
        {
            foreach (var pair in LevelPathTable.Load(contentDirectory))
            {
                // A table value of "levels/a" becomes levels/a.json under the content directory,
                // with the platform's own separator.
                var file = Path.Combine(contentDirectory, pair.Value.Replace('/', Path.DirectorySeparatorChar) + ".json");
                if (File.Exists(file)) files.Add(Path.GetFullPath(file));
                else problems.Add(new LevelProblem(table, "level " + pair.Key.ToString(CultureInfo.InvariantCulture), pair.Key.ToString(CultureInfo.InvariantCulture), $"names '{pair.Value}', but there is no file {file}"));
            }
        }
        catch (ContentException e)
        {
            // An unreadable table becomes one more problem, and the folder scan below still finds
            // levels to check.
            problems.Add(new LevelProblem(e.File, LevelChecker.WholeLevel, e.Field ?? "-", e.Problem));
        }
        var folder = Path.Combine(contentDirectory, "levels");
        if (Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.json"))
            {
                var full = Path.GetFullPath(f);
                // Full paths are compared, so a level already listed by the table is not added
                // again, and the table itself is not checked as a level.
                if (!string.Equals(full, Path.GetFullPath(table), StringComparison.Ordinal) && !files.Contains(full)) files.Add(full);
            }
        // Sorting comes before the extra files are added: shipped levels come in ordinal order
        // (10.json before 2.json), then the extras in the order given.
        files.Sort(StringComparer.Ordinal);
        foreach (var f in extraFiles)
        {
            var full = Path.GetFullPath(f);
            if (!files.Contains(full)) files.Add(full);
        }
        foreach (var f in files) problems.AddRange(LevelChecker.CheckFile(f, contentDirectory));
        return problems;
    }

}
