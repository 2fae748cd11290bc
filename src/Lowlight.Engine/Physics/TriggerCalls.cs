namespace Lowlight.Engine;

/// <summary>The one trigger call the scene's own dispatch cannot make: a leave to an object that has just gone inactive.</summary>
internal static class TriggerCalls
{
    /// <summary>
    /// Calls OnTriggerLeave on the live components of an inactive trigger object, so that whatever it counted on
    /// entry is taken back before it comes back; destroyed components get nothing.
    /// </summary>
    public static void LeaveInactive(SceneObject target, Collider other)
    {
        if (target.IsDestroyed) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & ComponentHooks.TriggerLeave) == 0 || c.IsDestroyed) continue;
            try { c.OnTriggerLeave(other); }
            catch (Exception e) when (target.Scene.Host.Options.CatchComponentErrors) { target.Scene.Host.ReportComponentError(c, e); }
        }
    }
}
