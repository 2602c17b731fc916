using System.Collections;
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Controls;

/// <summary>
/// What the boat touches. A solid contact plays the bump, its direction telling the rower's animations where the
/// hit came from (and a demon's also the demon hit); entering a spirit's volume takes that spirit on board, one at a
/// time; entering the lighthouse's volume hands the carried spirit over, which rescues it. A spirit taken on board
/// inside that volume is handed over once it is seated, without the boat having to leave and come back.
/// </summary>
public class BoatCollisions : Component, IContactBeginHandler, ITriggerEnterHandler, ITriggerStayHandler
{
    private static readonly Rgba Red = new(1f, 0f, 0f);

    /// <summary>The spirit on board; reads as empty once that spirit has been destroyed.</summary>
    public Spirit? spirit;

    /// <summary>Where a boarding spirit sits.</summary>
    public Transform? spiritSeat;

    public BoatController? boatContr;

    /// <summary>The controller's own list, not a copy.</summary>
    public List<Animator> allAnim = [];

    /// <summary>Draws each bump's direction for a second in the developer's view.</summary>
    public bool showDiagnostics;

    protected override void OnCreate()
    {
        boatContr = GetComponent<BoatController>();
        if (boatContr is not null) allAnim = boatContr.allAnim;
        else Log.Warning("BoatCollisions needs a BoatController on the same object; the bumps animate nothing", this);
    }

    public void OnContactBegin(Contact contact)
    {
        var away = Transform.Position - contact.Point;
        var local = Transform.InverseTransformDirection(away);
        var d = local.LengthSquared() > 0f ? Vector3.Normalize(local) : Vector3.Zero;
        bool demon = contact.Other.GameObject.GetComponent<Demon>() is not null;
        // The bump's line is drawn only when asked for, and once, however many animators the boat has.
        if (showDiagnostics) RunSequence(ContactDiagnostic(Transform.Position, Transform.TransformDirection(d)));
        for (int i = 0; i < allAnim.Count; i++)
        {
            var a = allAnim[i];
            if (a is null || !a.IsAlive) continue;
            a.SetFloat("CollisionX", d.X);
            a.SetFloat("CollisionY", d.Z);
            a.SetTrigger("Collision");
            if (demon) a.SetTrigger("DemonCollision");
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("LightHouse"))
        {
            if (!EngineObject.Exists(spirit)) return;
            spirit!.GoToLightHouse();
            spirit = null;
            return;
        }
        if (!other.CompareTag("Spirit") || EngineObject.Exists(spirit)) return;
        var found = other.GameObject.GetComponent<Spirit>() ?? other.GetComponentInParent<Spirit>();
        if (found is null) return;
        spirit = found;
        found.GoToBoat(spiritSeat ?? Transform);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!EngineObject.Exists(spirit) || !spirit!.isOnBoat || !other.CompareTag("LightHouse")) return;
        spirit.GoToLightHouse();
        spirit = null;
    }

    private IEnumerator ContactDiagnostic(Vector3 from, Vector3 direction)
    {
        float start = Time.Now;
        while (Time.Now - start < 1f)
        {
            if (DebugLines.Enabled) DebugLines.Add(from, from + direction * 5f, Red);
            yield return null;
        }
    }
}
