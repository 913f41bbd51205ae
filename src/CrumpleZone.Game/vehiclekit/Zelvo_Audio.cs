/// <summary>The vehicle's sounds. A slot for now, filled in later; it already receives collisions.</summary>
public class Zelvo_Audio : Zelvo_Component
{
    public virtual void OnCollision(Collision collision)
    {
    }
}
