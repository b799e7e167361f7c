namespace Tiltstrike.BoardService.Proofs;

/// <summary>What checking a recording came to: the kills it was played back to, or the status and reason of a refusal.</summary>
public sealed record ProofVerdict(int Status, string Reason, int ProvenKills)
{
    public bool Proven => Status == StatusCodes.Status200OK;

    public static ProofVerdict Reached(int kills) => new(StatusCodes.Status200OK, "", kills);

    public static ProofVerdict Refused(int status, string reason) => new(status, reason, 0);
}
