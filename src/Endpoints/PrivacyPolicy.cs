namespace Electoral.EndpointServer;

/// <summary>The privacy policy page the map's privacy-policy button opens.</summary>
public static class PrivacyPolicy
{
    public const string Html = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Electoral Map – Privacy Policy</title>
        <style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;line-height:1.5}</style>
        </head>
        <body>
        <h1>Electoral Map – Privacy Policy</h1>

        <h2>What the map sends</h2>
        <p>When a side reaches a majority on the current-election map, the program sends one win report to this
        server. A win report holds exactly four items:</p>
        <ul>
        <li><b>Event</b> – always "PresSelected";</li>
        <li><b>Action</b> – which side won: "Democrat Wins" or "Republican Wins";</li>
        <li><b>Date</b> – the day the report was sent (year, month and day, no time of day);</li>
        <li><b>AppID</b> – the name of the program, the same for every copy.</li>
        </ul>
        <p>The program also asks this server how many minutes to wait between its house adverts. That request
        carries no data at all.</p>

        <h2>What is not collected</h2>
        <p>Nothing personal: no name, account, e-mail address, device identifier, location or contact list is sent.
        A win report cannot tell one user or computer from another. The server does not record IP addresses (it holds
        the sender's address in memory for a few seconds only, to limit how fast one address may send reports), does
        not set cookies and uses no tracking or analytics of any kind.</p>

        <h2>Where reports are kept</h2>
        <p>Each report is stored, together with the time the server received it, in the server's own database: the
        SQLite file reports.db in the server's data directory, or a PostgreSQL database kept by the same people who
        run the server. Reports are not sold, shared or sent anywhere else. They stay there until the people running
        the server delete them.</p>

        <h2>On your computer</h2>
        <p>The map keeps a few values of its own in its data directory on your computer, such as whether it has run
        before and when the next house advert is due. They are not sent anywhere.</p>
        </body>
        </html>
        """;
}
