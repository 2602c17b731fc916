using System.Collections;
using Tidelight.Engine.Physics;

namespace Tidelight.Game.Characters;

/// <summary>Every hiding place of the loaded scene, in the order they were created.</summary>
public static class HideableObjectList
{
    /// <summary>Each hiding place adds itself when created and takes itself out when destroyed.</summary>
    public static readonly List<HideableObject> currentHideableObjects = [];

    /// <summary>
    /// The collider of each hiding place, read afresh on every walk so that places created or destroyed since
    /// the last walk are seen. A struct sequence: the beam walks it every frame and a foreach over it makes no garbage.
    /// </summary>
    public static ShadowCasterSequence shadowCasters => default;
}

/// <summary>The lazily read colliders of <see cref="HideableObjectList.currentHideableObjects"/>.</summary>
public readonly struct ShadowCasterSequence : IEnumerable<Collider>
{
    public Enumerator GetEnumerator() => new(HideableObjectList.currentHideableObjects);

    IEnumerator<Collider> IEnumerable<Collider>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Collider>
    {
        private readonly List<HideableObject> list;
        private int index;

        internal Enumerator(List<HideableObject> list)
        {
            this.list = list;
            index = -1;
            Current = null!;
        }

        public Collider Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < list.Count)
            {
                // A hiding place without a collider has nothing to cast a shadow with.
                var member = list[index];
                if (!member.IsAlive || member.GetComponent<Collider>() is not { } collider) continue;
                Current = collider;
                return true;
            }
            Current = null!;
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
