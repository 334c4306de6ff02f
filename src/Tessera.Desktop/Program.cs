/*
 * Turns the command line into one run of the game and its result into the process exit code. Main
 * parses the options, settles on a data folder, locks it, opens the script and lets the script's
 * opening lines adjust the options, then hands over to RunHeadless or RunWindow. The icon request
 * branches off before a folder is touched. The lock and the stop signals are held until Main
 * returns, so they outlast the host, the recorder and the log.
 */
using Tessera.Desktop.Art;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Input;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Hosting;
using Tessera.Game.Scripting;

namespace Tessera.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine($"tessera: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.WriteIcon != null) return WriteIcon(options.WriteIcon);
        // Non-null only when the run fell back to a scratch folder; it then holds the path
        // RemoveScratch deletes.
        string? throwaway = null;
        DataFolder data;
        try
        {
            data = new DataFolder(Path.GetFullPath(options.DataDir), options.CacheDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game still plays: on a scratch folder removed at exit, so nothing of this run is kept.
            throwaway = Path.Combine(Path.GetTempPath(), "tessera-unkept-" + Guid.NewGuid().ToString("N"));
            try
            {
                data = new DataFolder(throwaway);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tessera: cannot use data folder {options.DataDir} ({e.Message}) nor a scratch folder ({e2.Message})");
                return 2;
            }
            Console.Error.WriteLine($"tessera: cannot use data folder {options.DataDir} ({e.Message}); starting on defaults and keeping nothing this run");
        }
        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(data, out string lockProblem);
        // Exit code 1 marks a lock that was not obtained; Main's own other failures return 2.
        if (folderLock == null)
        {
            Console.Error.WriteLine($"tessera: {lockProblem}");
            return 1;
        }
        // Needed before OpenScript, which wraps standard input with it.
        using var stop = new StopSignals();
        TextReader? scriptSource = OpenScript(options.Script, stop);
        // A null reader means either that no script was asked for or that it could not be opened;
        // only the second ends the run, and OpenScript has already printed why.
        if (options.Script != null && scriptSource == null)
        {
            if (throwaway != null) RemoveScratch(throwaway);
            return 2;
        }
        if (scriptSource != null)
        {
            // A recorded game starts with the seed and size it was played with; they apply before the game starts.
            HostOptions? started = options.With(ScriptPreamble.Read(scriptSource, out scriptSource), out string conflict);
            // The finally below does not cover this exit, so the reader and the scratch folder are
            // released here by hand.
            if (started == null)
            {
                Console.Error.WriteLine($"tessera: {conflict}");
                scriptSource.Dispose();
                if (throwaway != null) RemoveScratch(throwaway);
                return 2;
            }
            options = started;
        }
        try
        {
            // Script output goes to standard output; keep the log off it in headless runs.
            if (options.Headless) Log.ToConsole = false;
            Log.OpenFile(data.PathOf("tessera.log"));
            return options.Headless ? RunHeadless(options, data, scriptSource, stop) : RunWindow(options, data, scriptSource, stop);
        }
        finally
        {
            scriptSource?.Dispose();
            // Closed before the scratch folder goes, since the log file was opened through that
            // data folder.
            Log.CloseFile();
            if (throwaway != null) RemoveScratch(throwaway);
        }
    }

    private static int RunHeadless(HostOptions options, DataFolder data, TextReader? scriptSource, StopSignals stop)
    {
        using HeadlessHost host = HeadlessHost.Start(HostSetup.Create(options, data, new SilentAudioDevice(), platform: null));
        using InputRecorder? recorder = options.Record == null ? null : InputRecorder.Create(options.Record);
        // Takes the seed from the running engine, and comes before host.Run so that seed and size
        // precede the recorded events. A recorder that could not be created is null, and the game
        // runs unrecorded.
        recorder?.Start(host.Engine.Services.Seed, options.Width, options.Height);
        ScriptRunner? script = scriptSource == null ? null : new ScriptRunner(host.App, scriptSource, Console.Out);
        return host.Run(script, () => stop.Requested, recorder?.FixedFrames(host.Engine.Screen));
    }

    /// <summary>
    /// The recorder is declared first so that it is disposed last: the host holding it is gone
    /// before the final wait is written and the file closed.
    /// </summary>
    private static int RunWindow(HostOptions options, DataFolder data, TextReader? scriptSource, StopSignals stop)
    {
        using InputRecorder? recorder = options.Record == null ? null : InputRecorder.Create(options.Record);
        using WindowHost host = WindowHost.Create(options, data, scriptSource, recorder);
        return host.Run(stop);
    }

    /// <summary>
    /// Reports a failed deletion instead of throwing, so the exit code already chosen stands.
    /// </summary>
    private static void RemoveScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessera: cannot remove scratch folder {folder}: {e.Message}");
        }
    }

    private static int WriteIcon(string path)
    {
        ArtImage icon = Pictures.AppIcon();
        // Writing beside the target, icon.png.tmp for icon.png, keeps an earlier icon whole until
        // the move replaces it.
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, PngWriter.Encode(icon.Width, icon.Height, icon.Rgba));
            File.Move(temp, path, overwrite: true);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tessera: cannot write the icon to {path}: {e.Message}");
            return 2;
        }
    }

    private static TextReader? OpenScript(string? script, StopSignals stop)
    {
        if (script == null) return null;
        // A lone "-" reads the script from standard input; any other text is a file path.
        if (script == "-") return stop.Wrap(Console.In);
        try
        {
            return new StreamReader(script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tessera: cannot read script {script}: {e.Message}");
            return null;
        }
    }
}
