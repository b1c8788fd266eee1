namespace Hyogen.Platform.Services;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IAppServices
{
    bool InternetReachable { get; }

    string Version { get; }

    void OpenUrl(string address);

    void Quit();

    bool QuitRequested { get; }
}

/// <summary>Services for headless runs and tests: nothing opens, quitting is only noted.</summary>
public sealed class HeadlessAppServices : IAppServices
{
    public bool InternetReachable { get; set; }

    public string Version { get; set; } = "1.0";

    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string address) => OpenedUrls.Add(address);

    public void Quit() => QuitRequested = true;
}
