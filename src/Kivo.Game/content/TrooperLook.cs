using Kivo.Engine.Rendering;

/// <summary>How one kind of trooper looks and fights: colours, damage, throw rate and its weapon.</summary>
internal sealed record TrooperLook(TrooperType Type, Color Tunic, Color Trim, Color Skin, int Damage, float ShootRate, float MoveSpeed);
