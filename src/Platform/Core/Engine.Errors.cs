namespace Offroad.Platform.Core;

/// <summary>The error trap: what escapes a component or a system is logged and the frame goes on.</summary>
public sealed partial class Engine
{
    private void Call(Component c, Action<Component> step, string name)
    {
        try { step(c); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.{name} on {c.SceneObject.Name}"); }
    }

    private void TrySystem(EngineSystem s, Action<EngineSystem> step, string name)
    {
        try { step(s); }
        catch (Exception e) { ReportException(e, $"{s.GetType().Name}.{name}"); }
    }

    /// <summary>Logs an exception that escaped game code with its stack; the frame goes on.</summary>
    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Exception(e, where);
        if (ExceptionCount == 1) FirstException?.Invoke(e, where);
    }

    /// <summary>Called for the first exception the loop catches in a run (the crash report); the game runs on.</summary>
    public Action<Exception, string>? FirstException { get; set; }
}
