/*
 * Walks an object's component list by index and calls the matching handler on running components;
 * an object without an engine gets no calls. A handler's exception goes to the engine's log, so
 * the components after it are still told.
 */
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>Delivers trigger entries and mover hits to the running components of an object that take them.</summary>
internal static class ContactHooks
{
    public static void SendTriggerEntry(SceneObject obj, Collider trigger)
    {
        var engine = obj.Engine;
        if (engine is null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // IsRunning is read just before the call, so a component stopped by an earlier handler
            // in this same loop is skipped.
            if (comps[i] is not ITriggerEntryHandler h || !comps[i].IsRunning) continue;
            try { h.OnTriggerEntry(trigger); }
            catch (Exception e) { engine.LogHookFailure(comps[i], "trigger entry", e); }
        }
    }

    public static void SendMoverHit(SceneObject obj, in MoverHit hit)
    {
        var engine = obj.Engine;
        if (engine is null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMoverHitHandler h || !comps[i].IsRunning) continue;
            try { h.OnMoverHit(hit); }
            catch (Exception e) { engine.LogHookFailure(comps[i], "mover hit", e); }
        }
    }
}
