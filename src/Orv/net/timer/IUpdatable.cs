namespace HexKnockout.Framework.Net;

/// <summary>Something pumped once per frame by <see cref="VyUpdateRunner"/> while it is registered.</summary>
public interface IUpdatable
{
    void Update();
}
