using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Desktop.Cli;

/// <summary>
/// Turns what goes wrong while a command runs into one line on the error stream and an exit status: a save that is
/// no file (2 when --store named it, as any wrong argument), a save or a file that cannot be used, a stream that
/// cannot be written (1). Nothing prints a stack trace; an error nobody foresaw leaves its trace in the log.
/// </summary>
internal static class Faults
{
    public static int Guard(TextWriter error, bool storeNamed, Func<int> command)
    {
        try
        {
            return command();
        }
        catch (SaveStoreException e)
        {
            Say(error, e.Message);
            return e.Fault == SaveStoreFault.NotAFile && storeNamed ? CommandLine.Usage : CommandLine.Failure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(error, e.Message);
            return CommandLine.Failure;
        }
        catch (Exception e)
        {
            Say(error, $"unexpected error: {e.GetType().Name}: {e.Message} (the details are in the log)");
            try
            {
                using var log = Log.ToFile(Path.Combine(JsonFileSaveStore.DataDirectory(Services.UserFolderName.Value), "hyogen.log"), alsoConsole: false);
                log.Error(e.ToString());
            }
            catch (SaveStoreException)
            {
                // No place for a log either: the line above is all there is.
            }
            return CommandLine.Failure;
        }
    }

    /// <summary>Exit status after a command that wrote the save: 1 with the reason when the last write failed.</summary>
    public static int AfterWrites(ISaveStore store, TextWriter error, int status)
    {
        if (store.WriteFailure is not { } failure)
        {
            return status;
        }
        Say(error, failure);
        return status == CommandLine.Ok ? CommandLine.Failure : status;
    }

    /// <summary>Writes one line to the error stream; a closed or full one cannot take it and is left alone.</summary>
    public static void Say(TextWriter error, string message)
    {
        try
        {
            error.WriteLine($"hyogen: {message}");
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Standard output or error as a command writes it: a full or closed stream fails with a message that names the
/// stream, not the bare reason the system gives.
/// </summary>
internal sealed class ConsoleStream(TextWriter inner, string name) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{name} cannot be written ({e.Message})", e);
        }
    }
}
