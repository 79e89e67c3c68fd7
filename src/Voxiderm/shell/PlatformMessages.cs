using Voxiderm.Platform;

namespace Voxiderm.Shell
{
    /// <summary>
    /// Tells the user what the platform services report: a page that no browser could open (its
    /// address goes to the clipboard and the error dialog says so) and the share sheet's notice. The
    /// services only report; the shell chooses the dialog.
    /// </summary>
    public sealed class PlatformMessages : ShellElement
    {
        private IWebOpener? web;
        private IShareSheet? share;

        protected override void OnEnable()
        {
            web = world.Services.Require<IWebOpener>();
            share = world.Services.Require<IShareSheet>();
            web.OpenFailed += CantOpen;
            share.Notice += Notice;
        }

        protected override void OnDisable()
        {
            if (web != null) web.OpenFailed -= CantOpen;
            if (share != null) share.Notice -= Notice;
        }

        private void CantOpen(string address, string why)
        {
            world.Services.Require<IClipboard>().SetText(address);
            scene.view.errorCanvas.ShowCantOpenPageError(address);
        }

        private void Notice(string title, string text) => scene.view.infoCanvas.Show(title, text);
    }
}
