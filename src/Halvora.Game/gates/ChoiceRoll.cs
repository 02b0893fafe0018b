namespace Halvora;

/// <summary>
/// The values a choice rolled for one gate. A choice asset is shared by every gate that offers it, so an
/// area keeps the roll it showed and applies that, whatever another gate rolled since.
/// </summary>
public readonly record struct ChoiceRoll(int A, int B);
