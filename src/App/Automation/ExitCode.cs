namespace Offroad.App.Automation;

/// <summary>How the process ends; scripts and CI read these numbers, so they never change meaning.</summary>
public enum ExitCode
{
    /// <summary>All went well.</summary>
    Ok = 0,
    /// <summary>A failed expectation or a bad script line.</summary>
    Failed = 1,
    /// <summary>A bad command line, or a script that cannot be read.</summary>
    BadCommandLine = 2,
    /// <summary>The script ended but a component threw.</summary>
    ComponentThrew = 3,
    /// <summary>A file the run was asked to write (--frame-stats) could not be written: the run's figures are lost.</summary>
    WriteFailed = 3,
    /// <summary>No window could open: no display to reach, or one without OpenGL.</summary>
    NoDisplay = 4,
}
