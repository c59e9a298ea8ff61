using System.Collections;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Scenes;

/// <summary>
/// Every root object, kept objects first, then each loaded scene in load order. A struct walked by
/// index, so that a find over the whole world, which some behaviours do every frame, allocates nothing.
/// </summary>
public readonly struct SceneRoots : IEnumerable<SceneObject>
{
    private readonly Scene kept;
    private readonly List<Scene> loaded;

    internal SceneRoots(Scene kept, List<Scene> loaded)
    {
        this.kept = kept;
        this.loaded = loaded;
    }

    public Enumerator GetEnumerator() => new(kept, loaded);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly Scene kept;
        private readonly List<Scene> loaded;
        // -1: the kept scene; 0..: the loaded scene at that index.
        private int scene;
        private int root;

        internal Enumerator(Scene kept, List<Scene> loaded)
        {
            this.kept = kept;
            this.loaded = loaded;
            scene = -1;
            root = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (scene < loaded.Count)
            {
                var roots = scene < 0 ? kept.RootObjects : loaded[scene].RootObjects;
                if (++root < roots.Count)
                {
                    Current = roots[root];
                    return true;
                }
                scene++;
                root = -1;
            }
            return false;
        }

        public void Reset() => (scene, root) = (-1, -1);

        public readonly void Dispose() { }
    }
}
