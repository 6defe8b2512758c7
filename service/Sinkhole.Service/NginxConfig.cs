using System.Text;

namespace Sinkhole.Service;

/// <summary>
/// The nginx configuration of a published site: every path relative to the site folder (nginx -p SITE), listening
/// on 127.0.0.1 only, the same Cache-Control as the service, and the appid mapped to a file through a map of the
/// names the store knows (package names: letters, digits, '_' and '.', nothing that could break out of the file).
/// </summary>
public static class NginxConfig
{
    // nginx matches a map's plain strings without regard to case; the service does not, so each name is an exact,
    // case-sensitive pattern. $arg_appid is the first appid of the query as sent, still percent-encoded, while the
    // service reads it decoded once: each character matches itself or its %XX form, so both agree.
    private static string MapLine(string appid) => $"        \"~^{Pattern(appid)}$\" {appid};\n";

    private static string Pattern(string appid)
    {
        var pattern = new StringBuilder();
        foreach (char c in appid)
        {
            // A package name's only character that means something in a pattern is '.'.
            string literal = c == '.' ? "\\." : c.ToString();
            string hex = string.Concat(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)
                .Select(h => char.IsAsciiLetter(h) ? $"[{h}{char.ToLowerInvariant(h)}]" : h.ToString()));
            pattern.Append("(?:").Append(literal).Append("|%").Append(hex).Append(')');
        }
        return pattern.ToString();
    }

    public static string Text(GameReplySet replies, int port)
    {
        var text = new StringBuilder();
        text.Append($$"""
            # Written by the Sinkhole service's publish command; publish again rather than edit it.
            # Run it as it stands with: nginx -p SITE -c nginx.conf   (stop: nginx -p SITE -c nginx.conf -s stop;
            # after publishing new games: ... -s reload). Listens on 127.0.0.1:{{port}}; put TLS and the public
            # address in front (a CDN or a reverse proxy).
            worker_processes auto;
            pid nginx.pid;
            error_log logs/error.log;

            events {
                worker_connections 1024;
            }

            http {
                access_log logs/access.log;
                client_body_temp_path temp/client_body;
                proxy_temp_path temp/proxy;
                fastcgi_temp_path temp/fastcgi;
                uwsgi_temp_path temp/uwsgi;
                scgi_temp_path temp/scgi;

                types {
                    application/json json;
                    video/mp4 mp4 m4v;
                    video/webm webm;
                    video/quicktime mov;
                }
                default_type application/octet-stream;
                charset_types application/json text/plain;
                sendfile on;
                server_tokens off;
                # As the service: a silent or slow client is let go after a few seconds.
                client_header_timeout 5s;
                keepalive_timeout 5s;
                send_timeout 10s;

                map $arg_appid $sinkhole_ads {
                    default {{StaticSite.DefaultAdsKey}};

            """);
        foreach (string appid in replies.Ads.Keys.Order(StringComparer.Ordinal))
            text.Append(MapLine(appid));
        text.Append($$"""
                }

                map $arg_appid $sinkhole_catalogue {
                    default {{StaticSite.StudioCatalogueKey}};

            """);
        foreach (string appid in replies.Catalogues.Keys.Order(StringComparer.Ordinal))
            text.Append(MapLine(appid));
        text.Append($$"""
                }

                server {
                    listen 127.0.0.1:{{port}};
                    root {{StaticSite.WebFolder}};

                    location = /ManageAds/Services/ManageAds.php {
                        charset utf-8;
                        add_header Cache-Control "{{DevService.AdsConfigCaching}}";
                        try_files /{{StaticSite.AdsFolder}}/$sinkhole_ads.json =404;
                    }

                    location = /ManageVideos/Services/ManageAds.php {
                        charset utf-8;
                        add_header Cache-Control "{{DevService.CatalogueCaching}}";
                        try_files /{{StaticSite.CatalogueFolder}}/$sinkhole_catalogue.json =404;
                    }

                    location = {{Stages.StageEndpoints.Root}} {
                        charset utf-8;
                        default_type application/json;
                        add_header Cache-Control "{{Stages.StageEndpoints.Caching}}";
                        try_files /{{StaticSite.StagesFolder}}/{{StaticSite.StageListFile}} =404;
                    }

                    location ~ "^{{Stages.StageEndpoints.Root}}/([0-9]{1,18})$" {
                        charset utf-8;
                        default_type text/plain;
                        add_header Cache-Control "{{Stages.StageEndpoints.Caching}}";
                        try_files /{{StaticSite.StagesFolder}}/$1.txt =404;
                    }

                    location /{{StaticSite.VideosFolder}}/ {
                        add_header Cache-Control "{{DevService.VideoCaching}}";
                    }

                    location / {
                        return 404;
                    }
                }
            }

            """);
        return text.ToString();
    }
}
