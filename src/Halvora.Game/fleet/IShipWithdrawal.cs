namespace Halvora;

/// <summary>The part of a ship that flies it out of the fleet when the ship is withdrawn: its flock agent.</summary>
public interface IShipWithdrawal
{
    /// <summary>Starts the withdrawal; the ship returns itself to its pool when it has left.</summary>
    void Remove();
}
