using Hyogen.Platform.Input;
using Hyogen.Platform.Objects;

namespace Hyogen.Services;

/// <summary>Quits at once when Escape (a phone's back key) goes down; the save store is already on disk.</summary>
public sealed class QuitOnEscapeOrBack : Behaviour
{
    protected override void Frame()
    {
        if (Engine.Input.WasPressed(Key.Escape))
        {
            Engine.App.Quit();
        }
    }
}
