using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>The sound settings behind the gear button, and the quit key.</summary>
public sealed partial class StageSelect
{
    public SEvolume SoundSettings { get; private set; } = null!;

    private void BuildSettings(HomeLayout ui)
    {
        SoundSettings = SEvolume.Build(World, ui.Canvas);
        // The gear stays in the header, but its panel opens over whichever menu screen is shown.
        SoundSettings.SlideValue.SetParent(ui.Top, keepWorldPosition: false);
        Object.AddBehaviour(new QuitOnEscapeOrBack());
    }
}
