namespace HexKnockout.Framework.Server;

/// <summary>Names of the local events the framework's client screens answer on <c>Orv.Events</c>.</summary>
public sealed class OrvEventNames
{
    public string ShowLoading => "orv.loading";

    public string ShowDialogBox => "orv.showDialog";

    public string RestoreLoginForm => "orv.restoreLoginForm";
}
