namespace PigSiege.Engine;

/// <summary>The immediate-mode interface pass: buttons drawn and hit-tested in the same call.</summary>
public sealed class ImmediateGui
{
}
