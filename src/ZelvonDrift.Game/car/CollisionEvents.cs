namespace ZelvonDrift.Car;

/// <summary>Turns this object's contact notifications into events others can subscribe to without sitting on the car.</summary>
public class CollisionEvents : MonoBehaviour
{
    // Handlers in lists rather than multicast delegates: cones and zones subscribe and leave at every pass, and
    // combining or removing a delegate makes a new one each time.
    private readonly Handlers<Collider> triggerEnter = new();
    private readonly Handlers<Collider> triggerExit = new();
    private readonly Handlers<Collision> collisionEnter = new();
    private readonly Handlers<Collision> collisionExit = new();

    public event Action<GameObject, Collider> onTriggerEnter { add => triggerEnter.Add(value); remove => triggerEnter.Remove(value); }

    public event Action<GameObject, Collider> onTriggerExit { add => triggerExit.Add(value); remove => triggerExit.Remove(value); }

    public event Action<GameObject, Collision> onCollisionEnter { add => collisionEnter.Add(value); remove => collisionEnter.Remove(value); }

    public event Action<GameObject, Collision> onCollisionExit { add => collisionExit.Add(value); remove => collisionExit.Remove(value); }

    protected override void OnTriggerEnter(Collider other) => triggerEnter.Invoke(gameObject, other);

    protected override void OnTriggerExit(Collider other) => triggerExit.Invoke(gameObject, other);

    protected override void OnCollisionEnter(Collision collision) => collisionEnter.Invoke(gameObject, collision);

    protected override void OnCollisionExit(Collision collision) => collisionExit.Invoke(gameObject, collision);

    /// <summary>
    /// Subscribers in order. A call goes to those subscribed when it began, even when one of them leaves or another
    /// joins during it, as with a multicast delegate; the copy it runs from is kept for the next call.
    /// </summary>
    private sealed class Handlers<T>
    {
        // Room for the car's own listeners and the cones it passes among (each listens while the car is in its
        // trigger), so driving through a cluster of cones grows nothing.
        private readonly List<Action<GameObject, T>> list = new(16);
        private Action<GameObject, T>[] running = new Action<GameObject, T>[16];
        private int depth;

        public void Add(Action<GameObject, T>? handler)
        {
            if (handler is not null) list.Add(handler);
        }

        // The last one equal to it goes, as Delegate.Remove takes the last occurrence.
        public void Remove(Action<GameObject, T>? handler)
        {
            if (handler is null) return;
            var at = list.LastIndexOf(handler);
            if (at >= 0) list.RemoveAt(at);
        }

        public void Invoke(GameObject self, T arg)
        {
            var n = list.Count;
            if (n == 0) return;
            // A call made from inside a handler gets its own copy: the outer one is still being walked.
            var copy = depth == 0 ? running : new Action<GameObject, T>[n];
            if (copy.Length < n) copy = running = new Action<GameObject, T>[n * 2];
            list.CopyTo(copy);
            depth++;
            try
            {
                for (var i = 0; i < n; i++) copy[i](self, arg);
            }
            finally
            {
                depth--;
                if (depth == 0) Array.Clear(copy, 0, n);
            }
        }
    }
}
