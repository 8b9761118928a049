namespace ZelvonDrift.Car;

/// <summary>One of a car's systems: a plain object owned and driven by the car's <see cref="CarMasterController"/>.</summary>
[Serializable]
public abstract class CarSystemBase
{
    [NonSerialized] public CarMasterController? masterController;

    /// <summary>Takes references to the car's other parts.</summary>
    public virtual void Initialize(CarMasterController masterController) => this.masterController = masterController;

    /// <summary>One step of work: per frame or per physics step, as the car decides.</summary>
    public virtual void Update() { }

    public virtual void OnDestroyed() { }
}
