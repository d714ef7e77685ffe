namespace Velmora.Engine.Core;

/// <summary>Drives controls by object for scripts and tests (the UI's event system implements it).</summary>
public interface IAutomationDriver
{
    /// <summary>Presses and releases the control; false (with a reason) when it cannot be clicked.</summary>
    bool Click(SceneObject target, out string reason);

    /// <summary>Focuses the input field, replaces its text and ends the edit.</summary>
    bool Type(SceneObject target, string text, out string reason);

    /// <summary>Drags from the control's centre by a fraction of the screen's width and height.</summary>
    bool Drag(SceneObject target, float dxScreens, float dyScreens, out string reason);

    /// <summary>The text a label on the object shows (markup removed), or null.</summary>
    string? ShownText(SceneObject target);
}
