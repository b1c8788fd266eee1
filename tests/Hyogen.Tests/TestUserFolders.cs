using System.Runtime.CompilerServices;

namespace Hyogen.Tests;

/// <summary>
/// The test process's own configuration and data folders, set before any test runs and removed when the process
/// ends. The commands read the settings and write their log there, never in the developer's own folders (whose
/// settings could change what a test sees). The environment is the whole process's: a test must never point it
/// elsewhere; one that needs other folders gives them to a child process.
/// </summary>
internal static class TestUserFolders
{
    public static string Root { get; } = Directory.CreateTempSubdirectory("hyogen-test-home-").FullName;

    [ModuleInitializer]
    internal static void SetForTheProcess()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, "config"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, "data"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
