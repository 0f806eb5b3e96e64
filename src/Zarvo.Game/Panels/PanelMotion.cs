namespace Zarvo.Panels;

/// <summary>How an animated panel element comes and goes.</summary>
internal enum PanelMotion
{
    /// <summary>Alpha only (and a slight grow with "use_scale").</summary>
    Fade,

    /// <summary>Moves in from and out to the side or edge the alignment parameters name, fading with it.</summary>
    Slide,

    /// <summary>Grows past its size and settles, fading in; shrinks away.</summary>
    Pop,
}
