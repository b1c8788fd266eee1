using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>The sound settings behind the gear button, and the quit key.</summary>
public sealed partial class StageSelect
{
    public SEvolume SoundSettings { get; private set; } = null!;

    private void BuildSettings(HomeLayout ui)
    {
        SoundSettings = SEvolume.Build(World, ui.Canvas);
        Object.AddBehaviour(new QuitOnEscapeOrBack());
    }
}
