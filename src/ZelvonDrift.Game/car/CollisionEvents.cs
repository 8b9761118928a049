namespace ZelvonDrift.Car;

/// <summary>Turns this object's contact notifications into events others can subscribe to without sitting on the car.</summary>
public class CollisionEvents : MonoBehaviour
{
    public event Action<GameObject, Collider> onTriggerEnter = delegate { };
    public event Action<GameObject, Collider> onTriggerExit = delegate { };
    public event Action<GameObject, Collision> onCollisionEnter = delegate { };
    public event Action<GameObject, Collision> onCollisionExit = delegate { };

    protected override void OnTriggerEnter(Collider other) => onTriggerEnter(gameObject, other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit(gameObject, other);

    protected override void OnCollisionEnter(Collision collision) => onCollisionEnter(gameObject, collision);

    protected override void OnCollisionExit(Collision collision) => onCollisionExit(gameObject, collision);
}
