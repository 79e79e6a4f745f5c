namespace Halcyon;

/// <summary>The character a skin belongs to; the value's name is part of the stored skin keys.</summary>
public enum TypeEquipment
{
    Boy = 0,
    Girl = 1,
}
