namespace Kivo;

/// <summary>A building that behaves exactly like the plain one; a kind of its own for the scene row.</summary>
public class Cave : Building
{
}
