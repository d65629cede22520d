using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core.Ui;

namespace Ludo.Client.Clubs;

/// <summary>The club pickers and the donations received, registered with the other modals.</summary>
public static class ClubModals
{
    public static ModalCatalog RegisterClubPickers(this ModalCatalog modals) => modals
        .Register<ChooseClubLangModal>(ChooseClubLangModal.TemplateName, ChooseClubLangModal.Template)
        .Register<ChooseCountryModal>(ChooseCountryModal.TemplateName, ChooseCountryModal.Template)
        .Register<DonationReceiveModal>(DonationReceiveModal.TemplateName, DonationReceiveModal.Build);
}
