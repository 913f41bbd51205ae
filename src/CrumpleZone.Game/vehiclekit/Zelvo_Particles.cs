/// <summary>The vehicle's particle effects. A slot for now, filled in later; it already receives collisions.</summary>
public class Zelvo_Particles : Zelvo_Component
{
    public virtual void OnCollision(Collision collision)
    {
    }
}
