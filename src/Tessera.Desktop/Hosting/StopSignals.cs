using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Ctrl+C and SIGTERM ask the run to end at the next frame, so the game is kept as on a window close instead of
/// the process dying mid-game.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly CancellationTokenSource stop = new();

    public StopSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public bool Requested => stop.IsCancellationRequested;

    public CancellationToken Token => stop.Token;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Info($"{context.Signal} received; keeping the game and ending the run");
        stop.Cancel();
    }

    /// <summary>Standard input read on a thread of its own, so a signal ends the script even while no line comes.</summary>
    public TextReader Wrap(TextReader input) => new InterruptibleReader(input, stop.Token);

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        stop.Dispose();
    }

    private sealed class InterruptibleReader : TextReader
    {
        private readonly BlockingCollection<string> lines = new();
        private readonly CancellationToken stopped;

        public InterruptibleReader(TextReader input, CancellationToken stopped)
        {
            this.stopped = stopped;
            var thread = new Thread(() =>
            {
                try
                {
                    while (input.ReadLine() is { } line) lines.Add(line);
                }
                catch (IOException e)
                {
                    Log.Error($"Reading the script stopped: {e.Message}");
                }
                lines.CompleteAdding();
            })
            { IsBackground = true, Name = "script input" };
            thread.Start();
        }

        /// <summary>The next line; null at the end of the input or once a stop was asked for.</summary>
        public override string? ReadLine()
        {
            try
            {
                return lines.TryTake(out string? line, Timeout.Infinite, stopped) ? line : null;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
    }
}
