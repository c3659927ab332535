namespace Quorvane.Platform.Interface;

/// <summary>
/// A widget whose parts are objects below it that follow its state (a slider's fill and handle, a dropdown's
/// caption). The layout pass calls it when it reaches the widget's element, before the children are laid
/// out, so the parts show this frame's state. A new widget of this kind implements it; the pass knows no
/// widget by name.
/// </summary>
internal interface IArrangesParts
{
    void ArrangeParts();
}
