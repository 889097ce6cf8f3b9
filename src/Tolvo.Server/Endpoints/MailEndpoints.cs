/*
 * Registers the mail routes. Reading, claiming and deleting share Mail.Ids to get the chosen mails
 * from the request, and refresh calls Mail.DeliverDue; these four answer null, so the app sees the
 * result through the list.
 */
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/mail/...".</summary>
internal static class MailEndpoints
{
    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Get("/mail/list", api, Access.User, Mail.List);
        g.Post("/mail/read", api, Access.User, c => { Mail.Read(c, Mail.Ids(c)); return null; });
        g.Post("/mail/received-reward", api, Access.User, c => { Mail.Claim(c, Mail.Ids(c)); return null; });
        g.Post("/mail/delete", api, Access.User, c => { Mail.Delete(c, Mail.Ids(c)); return null; });
        g.Post("/mail/refresh", api, Access.User, c => { Mail.DeliverDue(c); return null; });
    }
}
