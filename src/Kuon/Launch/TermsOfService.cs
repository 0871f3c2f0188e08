/*
 * Fills the Text on its own object with one row of the transfer table, chosen by the Terms value.
 * Start does it once, so Terms must be set before then and a later change has no effect on the
 * text.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Launch;

/// <summary>A text that shows one of the terms rows of the transfer table.</summary>
public sealed class TermsOfService : Component
{
    public enum TermsLabel { terms_trans_src = 0, terms_trans_dst = 1, terms_new = 2, terms_option = 3 }

    public static readonly IReadOnlyDictionary<TermsLabel, TransferInfo.Text.Label> labels = new Dictionary<TermsLabel, TransferInfo.Text.Label>
    {
        [TermsLabel.terms_trans_src] = TransferInfo.Text.Label.terms_trans_src,
        [TermsLabel.terms_trans_dst] = TransferInfo.Text.Label.terms_trans_dst,
        [TermsLabel.terms_new] = TransferInfo.Text.Label.terms_new,
        [TermsLabel.terms_option] = TransferInfo.Text.Label.terms_option,
    };

    public TermsLabel Terms;
    private TransferInfo? transferInfo;

    protected internal override void Start()
    {
        transferInfo = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        var rows = transferInfo?.TextSheet.Param;
        // The label's numeric value is used directly as a row index, so the label enum must keep
        // the order of the sheet's rows.
        int row = (int)labels[Terms];
        var text = GetComponent<Text>();
        // A missing table, a missing Text or a row past the end leaves the text as it was.
        if (text != null && rows != null && row < rows.Count) text.Value = rows[row].Text;
    }
}
