using Kuon.Engine.UI;
using Kuon.Frame.Pages;

namespace Kuon.Demo;

/// <summary>The settings page of the demonstration: its toggle stands for unsaved changes.</summary>
public sealed class DemoSettingsPage : Page
{
    public Toggle? changed;
    public override bool IsSave() => changed?.IsOn == true;
}
