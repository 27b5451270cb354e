namespace Shellstack.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("shellstack: " + error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (options.LayoutLevelFile != null) return LevelTools.Layout(options);
        try
        {
            return options.Headless ? HeadlessHost.Run(options) : new WindowedHost(options).Run();
        }
        catch (Exception e) when (RunErrors.FindContent(e) is { } content)
        {
            RunErrors.ReportContent(content);
            return RunErrors.ContentExitCode;
        }
        catch (Exception e)
        {
            RunErrors.ReportUnexpected(e);
            return RunErrors.UnexpectedExitCode;
        }
    }
}
