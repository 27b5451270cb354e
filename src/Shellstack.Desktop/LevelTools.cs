using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>The authoring commands.</summary>
internal static class LevelTools
{
    public static int Layout(DesktopOptions options)
    {
        var file = options.LayoutLevelFile!;
        GameBootstrap.RegisterTemplates();
        try
        {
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
}
