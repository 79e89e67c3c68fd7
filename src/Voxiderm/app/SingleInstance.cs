using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// One app per data folder. The first start on a folder holds its <see cref="InstanceLock"/> for
/// its whole run and listens on its <see cref="HandOff"/> socket until its window closes; a later start hands its request
/// (the skin file named, made absolute; the player's name; else only to be shown) to it and ends,
/// having written nothing: no settings, no log line in the folder, no autosave.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private readonly InstanceLock? held;
    private readonly string? socketPath;

    /// <summary>Where the requests of later starts arrive, once <see cref="Listen"/> has made it; null without.</summary>
    public HandOffListener? listener { get; private set; }

    private SingleInstance(InstanceLock? held, string? socketPath)
    {
        this.held = held;
        this.socketPath = socketPath;
    }

    /// <summary>Takes the requests of later starts from now on: a socket a killed run left is replaced (the lock says it is stale).</summary>
    public void Listen(Logger log)
    {
        if (held == null || socketPath == null || listener != null || !OperatingSystem.IsLinux()) return;
        listener = HandOffListener.Start(socketPath, log, out var why);
        if (listener == null) log.Error($"A later start on this data folder cannot hand its file over: {why}.");
    }

    /// <summary>
    /// Takes the data folder for this run, or hands <paramref name="request"/> to the app that has
    /// it. The folder taken, or null with the exit code: 0 when the app took the request; 1 when it
    /// did not answer within <see cref="HandOff.AnswerTime"/>, refused it, or there is nothing this
    /// start could hand over (<paramref name="request"/> null: why is <paramref name="cannotHandOff"/>),
    /// each said on <paramref name="errors"/>. A folder whose lock cannot be used is taken unguarded, with a warning.
    /// </summary>
    public static SingleInstance? Claim(string dataFolder, HandOffRequest? request, string? cannotHandOff, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        if (!OperatingSystem.IsLinux()) return new SingleInstance(null, null);
        string socketPath = HandOff.SocketPath(dataFolder);
        var deadline = DateTime.UtcNow + HandOff.AnswerTime;
        for (;;)
        {
            if (InstanceLock.TryTake(dataFolder, out var problem) is { } taken) return new SingleInstance(taken, socketPath);
            if (problem != null)
            {
                errors.WriteLine($"Voxiderm: {problem}; another Voxiderm started on the same data folder would not be kept out.");
                return new SingleInstance(null, null);
            }
            string holder = InstanceLock.Holder(dataFolder) is { } pid ? $"Voxiderm (process {pid})" : "another Voxiderm";
            if (request == null)
            {
                errors.WriteLine($"Voxiderm: {holder} is running on the data folder {dataFolder}; {cannotHandOff}.");
                exitCode = 1;
                return null;
            }
            // The app that holds the lock may be starting (its socket not made yet) or ending (its lock about to go).
            var answer = HandOff.Send(socketPath, request, deadline).GetAwaiter().GetResult();
            switch (answer)
            {
                case HandOff.Answer.Heard:
                    return null;
                case HandOff.Answer.Refused refused:
                    errors.WriteLine($"Voxiderm: {holder}, running on the data folder {dataFolder}, refused the request: {refused.why}.");
                    exitCode = 1;
                    return null;
                case HandOff.Answer.NoListener when DateTime.UtcNow < deadline:
                    Thread.Sleep(50);
                    continue;
            }
            errors.WriteLine($"Voxiderm: {holder} holds the data folder {dataFolder} but did not answer within "
                + $"{HandOff.AnswerTime.TotalSeconds:0} seconds; nothing was done. Close it (or end that process), or start with another --data-dir.");
            exitCode = 1;
            return null;
        }
    }

    /// <summary>Stops taking requests; the lock is kept until <see cref="Dispose"/>.</summary>
    public void StopListening()
    {
        listener?.Dispose();
        listener = null;
    }

    /// <summary>Stops listening and lets the folder go.</summary>
    public void Dispose()
    {
        StopListening();
        held?.Dispose();
    }
}
