namespace PigSiege.Engine.UI;

/// <summary>A component that draws in the immediate-interface pass, once per drawn frame, after the frame's work.</summary>
public interface IInterfaceListener
{
    void OnInterface(ImmediateGui gui);
}
