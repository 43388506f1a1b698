namespace Quiltora.Game.UI;

/// <summary>
/// One line of the credits: what is credited (with the text key of its localized name, when it
/// has one), whose it is or under which licence, and the link the catalogue gives, if any.
/// </summary>
public sealed record CreditLine(CreditSection Section, string Name, string Detail, string Link = "", string NameKey = "");
